using System.Numerics;
using Velthornix.Content.Maps;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Content.Bundles;

/// <summary>
/// The button templates of the older window set in the "ui" bundle, drawn from <see cref="UiLook"/>: "ship-button"
/// (a <see cref="UIShipButton"/>), "shipyard-button" (a <see cref="UIShipyardButton"/>) and "module-button" (a
/// <see cref="UIModuleButton"/>), each a face with one label and a toolkit button that presses it.
/// </summary>
public static class UiWindowButtonTemplates
{
    /// <summary>The ship list's button.</summary>
    public const string ShipButton = "ship-button";

    /// <summary>The shipyard's button.</summary>
    public const string ShipyardButton = "shipyard-button";

    /// <summary>The module list's and outfitting window's button.</summary>
    public const string ModuleButton = "module-button";

    /// <summary>The size of every template.</summary>
    public static readonly Vector2 Size = new(320f, 64f);

    /// <summary>Adds the three templates to <paramref name="bundle"/>.</summary>
    public static void Add(BundleWriter bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var t = new ContentTemplates();
        bundle.Add(ShipButton, AssetKind.Template, t.Write(() => Make<UIShipButton>(ShipButton, (b, l) => b.text = l)));
        bundle.Add(ShipyardButton, AssetKind.Template, t.Write(() => Make<UIShipyardButton>(ShipyardButton, (b, l) => b.text = l)));
        bundle.Add(ModuleButton, AssetKind.Template, t.Write(() => Make<UIModuleButton>(ModuleButton, (b, l) => b.text = l)));
    }

    private static GameObject Make<T>(string name, Action<T, Text> setLabel) where T : UIButton, new()
    {
        var root = new GameObject(name);
        var rect = RectTransform.Of(root);
        rect.sizeDelta = Size;
        root.AddComponent<LayoutElement>().preferredHeight = Size.Y;
        var face = root.AddComponent<Image>();
        face.color = UiLook.ButtonFace;
        var component = root.AddComponent<T>();
        component.button = root.AddComponent<Button>();
        component.button.targetGraphic = face;
        var label = UiLook.Label(rect, "Label", "", UiLook.BodySize, TextAnchor.MiddleCenter, UiLook.Text, bold: true);
        label.raycastTarget = false;
        setLabel(component, label);
        return root;
    }
}
