using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The controls of the profile, settings and social windows, in the look of <see cref="UiLook"/>: the window frame
/// with its title and close button, tab rows, pages, labelled slider, toggle and dropdown rows and a text field.
/// </summary>
public static class HangarControls
{
    /// <summary>The height of a labelled control row.</summary>
    public const float RowHeight = 64f;

    /// <summary>The translation of <paramref name="term"/>, or <paramref name="fallback"/> when the tables lack it.</summary>
    public static string Term(string term, string fallback) =>
        LocalizationManager.TryGetTermTranslation(term, out var text) && text.Length > 0 ? text : fallback;

    /// <summary>
    /// A hidden window of <paramref name="size"/> centred on <paramref name="parent"/>: its panel (returned as the
    /// content area), a canvas group at 0, the upper-case title and a close button at the top right.
    /// </summary>
    public static RectTransform Window<T>(Component parent, string name, string title, Vector2 size, out T window, out Button close)
        where T : UIObject, new()
    {
        var rect = Screens.Centered(parent, name, size);
        var group = Screens.Group(rect, 0f);
        window = rect.gameObject.AddComponent<T>();
        window.canvasGroup = group;
        var fill = UiLook.Panel(rect);
        UiLook.Title(fill, "Title", title, new Vector2(0f, 1f), new Vector2(40f + 500f, -48f), new Vector2(1000f, 64f));
        close = UiLook.Button(fill, "Close", "X", new Vector2(1f, 1f), new Vector2(-48f, -48f), new Vector2(64f, 64f), null, out _);
        return fill;
    }

    /// <summary>A row of tab buttons under the title, from the left.</summary>
    public static Button[] Tabs(RectTransform content, IReadOnlyList<(string Name, string Label)> tabs, float width = 220f, int fontSize = UiLook.BodySize)
    {
        var result = new Button[tabs.Count];
        for (int i = 0; i < tabs.Count; i++)
        {
            result[i] = UiLook.Button(content, tabs[i].Name, tabs[i].Label, new Vector2(0f, 1f),
                new Vector2(40f + width / 2f + i * (width + UiLook.Spacing), -124f), new Vector2(width, 60f), null, out var label);
            label.fontSize = fontSize;
        }
        return result;
    }

    /// <summary>A hidden page under the tabs (a fading object at alpha 0) filling the rest of the window.</summary>
    public static UIObject Page(RectTransform content, string name) => Page<UIObject>(content, name);

    /// <summary>The rectangle a page takes under the tabs, filling the rest of the window; for a page another builder makes.</summary>
    public static RectTransform PageRect(RectTransform content, string name)
    {
        var rect = Screens.Fill(content, name);
        rect.offsetMin = new Vector2(40f, 40f);
        rect.offsetMax = new Vector2(-40f, -172f);
        return rect;
    }

    /// <summary>A hidden page of type <typeparamref name="T"/> under the tabs, filling the rest of the window.</summary>
    public static T Page<T>(RectTransform content, string name)
        where T : UIObject, new()
    {
        var rect = PageRect(content, name);
        var group = Screens.Group(rect, 0f);
        var page = rect.gameObject.AddComponent<T>();
        page.canvasGroup = group;
        return page;
    }

    /// <summary>A vertical list of rows filling <paramref name="page"/>.</summary>
    public static RectTransform Rows(Component page, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Screens.Place(page, name, anchor, position, size);
        Screens.List(rect, UiLook.Spacing);
        return rect;
    }

    /// <summary>A row: a caption on the left half and a control area, returned, on the right half.</summary>
    public static RectTransform Row(RectTransform rows, string name, string caption)
    {
        var row = UiLook.ListRow(rows, name, RowHeight);
        var label = Screens.Fill(row, "Caption");
        label.anchorMax = new Vector2(0.5f, 1f);
        label.offsetMin = new Vector2(24f, 0f);
        UiLook.Label(label, "Text", caption.ToUpperInvariant(), UiLook.BodySize, TextAnchor.MiddleLeft, UiLook.Text, bold: true);
        var control = Screens.Fill(row, "Control");
        control.anchorMin = new Vector2(0.5f, 0f);
        control.offsetMin = new Vector2(0f, 10f);
        control.offsetMax = new Vector2(-24f, -10f);
        return control;
    }

    /// <summary>A horizontal slider from <paramref name="min"/> to <paramref name="max"/> filling <paramref name="area"/>.</summary>
    public static Slider Slider(RectTransform area, float min, float max)
    {
        var track = Screens.Fill(area, "Track");
        track.offsetMin = new Vector2(0f, 16f);
        track.offsetMax = new Vector2(0f, -16f);
        track.gameObject.AddComponent<Image>().color = UiLook.ButtonFace;
        var fill = Screens.Fill(track, "Fill");
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = UiLook.Accent;
        fillImage.raycastTarget = false;
        var handle = Screens.Place(track, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 40f));
        var handleImage = handle.gameObject.AddComponent<Image>();
        handleImage.color = UiLook.Text;
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        slider.minValue = min;
        slider.maxValue = max;
        return slider;
    }

    /// <summary>An on/off box at the left of <paramref name="area"/>.</summary>
    public static Toggle Toggle(RectTransform area)
    {
        var box = Screens.Place(area, "Box", new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(44f, 44f));
        var frame = box.gameObject.AddComponent<Image>();
        frame.color = UiLook.Edge;
        var inner = Screens.Fill(box, "Fill", UiLook.EdgeWidth);
        inner.gameObject.AddComponent<Image>().color = UiLook.PanelDeep;
        var check = Screens.Fill(inner, "Check", 6f).gameObject.AddComponent<Image>();
        check.color = UiLook.Accent;
        check.raycastTarget = false;
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = frame;
        toggle.graphic = check;
        return toggle;
    }

    /// <summary>A dropdown of <paramref name="entries"/> filling <paramref name="area"/>.</summary>
    public static Dropdown Dropdown(RectTransform area, IEnumerable<string> entries)
    {
        var edge = area.gameObject.AddComponent<Image>();
        edge.color = UiLook.Edge;
        var face = Screens.Fill(area, "Face", UiLook.EdgeWidth);
        face.gameObject.AddComponent<Image>().color = UiLook.ButtonFace;
        var caption = UiLook.Label(face, "Caption", "", UiLook.BodySize, TextAnchor.MiddleLeft);
        caption.rectTransform.offsetMin = new Vector2(16f, 0f);
        var dropdown = area.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = edge;
        dropdown.captionText = caption;
        dropdown.AddOptions(entries);
        dropdown.RefreshShownValue();
        return dropdown;
    }

    /// <summary>A one-line text field filling <paramref name="area"/>, taking at most <paramref name="limit"/> characters.</summary>
    public static InputField Field(RectTransform area, string placeholder, int limit)
    {
        var edge = area.gameObject.AddComponent<Image>();
        edge.color = UiLook.Edge;
        var face = Screens.Fill(area, "Face", UiLook.EdgeWidth);
        face.gameObject.AddComponent<Image>().color = UiLook.PanelDeep;
        var text = UiLook.Label(face, "Text", "", UiLook.BodySize, TextAnchor.MiddleLeft);
        text.rectTransform.offsetMin = new Vector2(16f, 0f);
        text.supportRichText = false;
        var hint = UiLook.Label(face, "Placeholder", placeholder, UiLook.BodySize, TextAnchor.MiddleLeft, UiLook.TextDim);
        hint.rectTransform.offsetMin = new Vector2(16f, 0f);
        var field = area.gameObject.AddComponent<InputField>();
        field.targetGraphic = edge;
        field.textComponent = text;
        field.placeholder = hint;
        field.characterLimit = limit;
        return field;
    }
}
