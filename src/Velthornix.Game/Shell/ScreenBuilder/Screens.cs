using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.ScreenBuilder;

/// <summary>
/// Lays screens out in code: canvases, rectangles, edged panels, labels, titles, buttons, toggles and lists, in the
/// look of <see cref="ScreenTheme"/>. Positions are canvas units against the 1920x1080 reference resolution.
/// </summary>
/// <remarks>Scene builders call these while building a scene; every object is created active unless said otherwise.</remarks>
public static class Screens
{
    /// <summary>A root canvas drawn above canvases with a lower <paramref name="sortingOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle filling its parent, with <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(Component parent, string name, float inset = 0f)
    {
        var rect = Child(parent, name);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = new Vector2(inset, inset);
        rect.offsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    /// <summary>A rectangle of <paramref name="size"/> at <paramref name="position"/> from the parent's point <paramref name="anchor"/> (0..1 each axis), pivoted on its centre.</summary>
    public static RectTransform Place(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Child(parent, name);
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred in its parent.</summary>
    public static RectTransform Centered(Component parent, string name, Vector2 size) =>
        Place(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);

    /// <summary>A full-screen image (a dimmer, a cover) that catches the pointer.</summary>
    public static Image Cover(Component parent, string name, Color color)
    {
        var image = Fill(parent, name).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// Turns <paramref name="rect"/> into an edged panel: a bright frame image on the rectangle and a dark fill inset
    /// by the edge width. Returns the fill, under which the content goes.
    /// </summary>
    public static RectTransform Panel(RectTransform rect)
    {
        var frame = rect.gameObject.AddComponent<Image>();
        frame.color = ScreenTheme.Edge;
        var fill = Fill(rect, "Fill", ScreenTheme.EdgeWidth);
        fill.gameObject.AddComponent<Image>().color = ScreenTheme.Panel;
        return fill;
    }

    /// <summary>An edged panel of <paramref name="size"/> centred in its parent; returns its fill.</summary>
    public static RectTransform Panel(Component parent, string name, Vector2 size) => Panel(Centered(parent, name, size));

    /// <summary>A label filling <paramref name="rect"/>; the text is rich text.</summary>
    public static Text Label(RectTransform rect, string text, int fontSize = ScreenTheme.BodySize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = ScreenTheme.Text;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        return label;
    }

    /// <summary>A label filling its parent with <paramref name="inset"/>.</summary>
    public static Text Label(Component parent, string name, string text, int fontSize = ScreenTheme.BodySize, TextAnchor alignment = TextAnchor.MiddleCenter, float inset = 0f) =>
        Label(Fill(parent, name, inset), text, fontSize, alignment);

    /// <summary>A title label: upper-cased, bold, title size.</summary>
    public static Text Title(RectTransform rect, string text)
    {
        var title = Label(rect, text.ToUpperInvariant(), ScreenTheme.TitleSize);
        title.fontStyle = FontStyle.Bold;
        title.color = ScreenTheme.Title;
        return title;
    }

    /// <summary>
    /// An edged button filling <paramref name="rect"/> with an upper-cased label; <paramref name="onClick"/> (may be
    /// null) is added to its click event.
    /// </summary>
    public static Button Button(RectTransform rect, string label, Action? onClick, out Text labelText)
    {
        var frame = rect.gameObject.AddComponent<Image>();
        frame.color = ScreenTheme.Edge;
        var fill = Fill(rect, "Fill", ScreenTheme.EdgeWidth);
        var face = fill.gameObject.AddComponent<Image>();
        face.color = ScreenTheme.Button;
        face.raycastTarget = false;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        labelText = Label(fill, "Label", label.ToUpperInvariant(), ScreenTheme.ButtonSize);
        labelText.fontStyle = FontStyle.Bold;
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>A button with a layout size, for rows and lists.</summary>
    public static Button Button(Component parent, string name, string label, Vector2 size, Action? onClick, out Text labelText)
    {
        var rect = Child(parent, name);
        rect.sizeDelta = size;
        var element = rect.gameObject.AddComponent<LayoutElement>();
        element.preferredWidth = size.X;
        element.preferredHeight = size.Y;
        return Button(rect, label, onClick, out labelText);
    }

    /// <summary>A check box with a label to its right, filling <paramref name="rect"/>.</summary>
    public static Toggle Toggle(RectTransform rect, string label, bool isOn = false)
    {
        float box = MathF.Max(24f, rect.sizeDelta.Y);
        var frameRect = Place(rect, "Box", new Vector2(0f, 0.5f), new Vector2(box / 2f, 0f), new Vector2(box, box));
        var frame = frameRect.gameObject.AddComponent<Image>();
        frame.color = ScreenTheme.Edge;
        var inner = Fill(frameRect, "Fill", ScreenTheme.EdgeWidth);
        inner.gameObject.AddComponent<Image>().color = ScreenTheme.Panel;
        var check = Fill(inner, "Check", 4f).gameObject.AddComponent<Image>();
        check.color = ScreenTheme.Accent;
        check.raycastTarget = false;
        var text = Fill(rect, "Label");
        text.offsetMin = new Vector2(box + 12f, 0f);
        Label(text, label, ScreenTheme.BodySize, TextAnchor.MiddleLeft);
        var toggle = frameRect.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = frame;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A vertical list filling <paramref name="rect"/>: children stack from the top with <paramref name="spacing"/>.</summary>
    public static VerticalLayoutGroup List(RectTransform rect, float spacing = 12f, int padding = 0)
    {
        var list = rect.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = spacing;
        list.padding = new RectOffset(padding, padding, padding, padding);
        list.childAlignment = TextAnchor.UpperCenter;
        list.childControlWidth = true;
        list.childControlHeight = true;
        list.childForceExpandWidth = true;
        list.childForceExpandHeight = false;
        return list;
    }

    /// <summary>A horizontal row filling <paramref name="rect"/>: children centred side by side with <paramref name="spacing"/>.</summary>
    public static HorizontalLayoutGroup Row(RectTransform rect, float spacing = 24f)
    {
        var row = rect.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = spacing;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = true;
        row.childControlHeight = true;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        return row;
    }

    /// <summary>A list entry of a fixed height for a <see cref="List"/>.</summary>
    public static RectTransform Entry(Component list, string name, float height)
    {
        var rect = Child(list, name);
        rect.sizeDelta = new Vector2(0f, height);
        rect.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return rect;
    }

    /// <summary>A canvas group at <paramref name="alpha"/> on <paramref name="component"/>'s object.</summary>
    public static CanvasGroup Group(Component component, float alpha = 1f)
    {
        var group = component.gameObject.GetComponent<CanvasGroup>() ?? component.gameObject.AddComponent<CanvasGroup>();
        group.alpha = alpha;
        return group;
    }

    /// <summary>
    /// Gives the object the clips "show" and "hide" that fade its canvas group in and out over <paramref name="length"/>
    /// seconds, for animated elements; the group starts transparent.
    /// </summary>
    public static LegacyAnimation FadeClips(Component component, float length = 0.25f)
    {
        Group(component, 0f);
        var animation = component.gameObject.GetComponent<LegacyAnimation>() ?? component.gameObject.AddComponent<LegacyAnimation>();
        animation.playAutomatically = false;
        animation.AddClip(Clip("show", length, 0f, 1f));
        animation.AddClip(Clip("hide", length, 1f, 0f));
        return animation;
    }

    private static AnimationClip Clip(string name, float length, float from, float to)
    {
        var clip = new AnimationClip(name) { length = length };
        clip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, from, length, to));
        return clip;
    }

    private static RectTransform Child(Component parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return RectTransform.Of(go);
    }
}
