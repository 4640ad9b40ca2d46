using System.Numerics;
using Velthornix.Content.Maps;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Content.Bundles;

/// <summary>
/// The list and log templates of the "ui" bundle, made in code from <see cref="UiLook"/>. "action-button" and
/// "ship-action-button" are list buttons (a <see cref="UIModuleActionButton"/> with label, description, icon and lock;
/// the ship one has a larger icon); "info-action-button" is a log row (a <see cref="UIActionButton"/> whose title is
/// its first child and whose second child holds the second label). Each fades in and out with "show" and "hide" of
/// <see cref="ClipSeconds"/> and is visible as made.
/// </summary>
public static class UiListTemplates
{
    /// <summary>The length of the "show" and "hide" clips.</summary>
    public const float ClipSeconds = 0.25f;

    /// <summary>The list button of modules and slots.</summary>
    public const string ActionButton = "action-button";

    /// <summary>The list button of ships and shipsets.</summary>
    public const string ShipActionButton = "ship-action-button";

    /// <summary>The log row.</summary>
    public const string InfoActionButton = "info-action-button";

    /// <summary>Adds the three templates to <paramref name="bundle"/>.</summary>
    public static void Add(BundleWriter bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var t = new ContentTemplates();
        bundle.Add(ActionButton, AssetKind.Template, t.Write(() => ListButton(ActionButton, new Vector2(360f, 110f), 64f)));
        bundle.Add(ShipActionButton, AssetKind.Template, t.Write(() => ListButton(ShipActionButton, new Vector2(420f, 130f), 104f)));
        bundle.Add(InfoActionButton, AssetKind.Template, t.Write(InfoRow));
    }

    private static GameObject ListButton(string name, Vector2 size, float iconSize)
    {
        var root = Root(name, size);
        root.gameObject.AddComponent<LayoutElement>().preferredHeight = size.Y;
        var face = UiLook.Panel(root, UiLook.ButtonFace);
        var button = root.gameObject.AddComponent<UIModuleActionButton>();
        button.button = root.gameObject.AddComponent<Button>();
        button.button.targetGraphic = face.gameObject.GetComponent<Image>();

        var icon = Screens.Place(face, "Icon", new Vector2(0f, 0.5f), new Vector2(UiLook.Padding + (iconSize / 2f), 0f), new Vector2(iconSize, iconSize)).gameObject.AddComponent<Image>();
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        button.icon = icon;
        float textLeft = (UiLook.Padding * 2f) + iconSize;
        float textWidth = size.X - textLeft - UiLook.Padding;
        // Each label is its placed rectangle's own text (one object, not a rectangle holding a text), as lists copy many.
        button.buttonText = PlacedLabel(face, "Label", UiLook.BodySize, new Vector2(0f, 1f),
            new Vector2(textLeft + (textWidth / 2f), -UiLook.Padding - 16f), new Vector2(textWidth, 34f), UiLook.Text, bold: true);
        button.desctiption = PlacedLabel(face, "Description", UiLook.CaptionSize, new Vector2(0f, 0f),
            new Vector2(textLeft + (textWidth / 2f), UiLook.Padding + 24f), new Vector2(textWidth, 50f), UiLook.TextDim, bold: false);
        var lockIcon = Screens.Place(face, "Lock", new Vector2(1f, 1f), new Vector2(-22f, -22f), new Vector2(28f, 28f)).gameObject.AddComponent<Image>();
        lockIcon.color = UiLook.Negative;
        lockIcon.raycastTarget = false;
        lockIcon.gameObject.SetActive(false);
        button.lockIcon = lockIcon;
        Faded(button);
        return root.gameObject;
    }

    private static GameObject InfoRow()
    {
        var root = Root(InfoActionButton, new Vector2(560f, 64f));
        var layout = root.gameObject.AddComponent<LayoutElement>();
        layout.preferredHeight = 64f;
        var back = root.gameObject.AddComponent<Image>();
        back.color = UiLook.PanelDeep;
        var row = root.gameObject.AddComponent<UIActionButton>();
        row.button = root.gameObject.AddComponent<Button>();
        row.button.targetGraphic = back;
        // First child: the title; second child: the second label (victory, defeat or the amount).
        row.buttonText = UiLook.Label(root, "Title", "", UiLook.CaptionSize, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(180f, 0f), new Vector2(340f, 56f));
        UiLook.Label(root, "Value", "", UiLook.CaptionSize, TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(190f, 56f), bold: true);
        Faded(row);
        return root.gameObject;
    }

    private static Text PlacedLabel(Component parent, string name, int size, Vector2 anchor, Vector2 position, Vector2 box, Velthornix.Engine.Maths.Color color, bool bold)
    {
        var label = Screens.Label(Screens.Place(parent, name, anchor, position, box), "", size, TextAnchor.UpperLeft);
        label.color = color;
        if (bold)
        {
            label.fontStyle = FontStyle.Bold;
        }
        return label;
    }

    private static RectTransform Root(string name, Vector2 size)
    {
        var root = new GameObject(name);
        var rect = RectTransform.Of(root);
        rect.sizeDelta = size;
        return rect;
    }

    // The clips fade the canvas group; the element starts shown and opaque, so a plain instance is seen at once.
    private static void Faded(UIElement element)
    {
        element.m_animation = Screens.FadeClips(element, ClipSeconds);
        Screens.Group(element, 1f);
        element.isShow = true;
    }
}
