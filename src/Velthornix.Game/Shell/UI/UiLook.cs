using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.ScreenBuilder;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// The game's one visual language for windows: a dark translucent panel with a thin cyan edge, upper-case titles,
/// the HUD's cyan as accent, and the colours of the two currencies. Every window is built from these makers and
/// colours, laid out on the 1920x1080 reference canvas; a window builder holds no colour of its own.
/// </summary>
public static class UiLook
{
    /// <summary>Panel fill.</summary>
    public static readonly Color PanelFill = new(0.02f, 0.05f, 0.09f, 0.82f);

    /// <summary>A darker fill for bars and list backs.</summary>
    public static readonly Color PanelDeep = new(0.01f, 0.03f, 0.06f, 0.9f);

    /// <summary>The thin edge around panels and buttons.</summary>
    public static readonly Color Edge = new(0.2f, 0.9f, 1f, 0.75f);

    /// <summary>Body text.</summary>
    public static readonly Color Text = new(0.88f, 0.94f, 1f, 1f);

    /// <summary>Captions and secondary text.</summary>
    public static readonly Color TextDim = new(0.55f, 0.7f, 0.8f, 1f);

    /// <summary>The accent: the HUD's cyan.</summary>
    public static readonly Color Accent = new(0.2f, 0.9f, 1f, 1f);

    /// <summary>Button face.</summary>
    public static readonly Color ButtonFace = new(0.05f, 0.14f, 0.22f, 0.92f);

    /// <summary>The face of a window's main action.</summary>
    public static readonly Color ButtonAccentFace = new(0.06f, 0.42f, 0.55f, 0.95f);

    /// <summary>Gains, success.</summary>
    public static readonly Color Positive = new(0.35f, 0.95f, 0.45f, 1f);

    /// <summary>Losses, refusals.</summary>
    public static readonly Color Negative = new(1f, 0.35f, 0.3f, 1f);

    /// <summary>Credits.</summary>
    public static readonly Color CR = new(1f, 0.82f, 0.3f, 1f);

    /// <summary>Crystallit.</summary>
    public static readonly Color CRY = new(0.75f, 0.55f, 1f, 1f);

    /// <summary>The edge's thickness.</summary>
    public const float EdgeWidth = 2f;

    /// <summary>Window titles.</summary>
    public const int TitleSize = 40;

    /// <summary>Headings and large figures.</summary>
    public const int HeadingSize = 34;

    /// <summary>Body text.</summary>
    public const int BodySize = 28;

    /// <summary>Captions.</summary>
    public const int CaptionSize = 20;

    /// <summary>The main action's label.</summary>
    public const int ActionSize = 44;

    /// <summary>Inner padding of panels.</summary>
    public const float Padding = 16f;

    /// <summary>Space between neighbours.</summary>
    public const float Spacing = 12f;

    /// <summary>A panel on <paramref name="rect"/>: the edge, and the fill inside it, which is returned to hold the content.</summary>
    public static RectTransform Panel(RectTransform rect, Color? fill = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var edge = rect.gameObject.AddComponent<Image>();
        edge.color = Edge;
        var inside = Screens.Fill(rect, "Fill", EdgeWidth);
        inside.gameObject.AddComponent<Image>().color = fill ?? PanelFill;
        return inside;
    }

    /// <summary>A panel placed at <paramref name="anchor"/> with <paramref name="position"/> and <paramref name="size"/>; returns its fill.</summary>
    public static RectTransform Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? fill = null) =>
        Panel(Screens.Place(parent, name, anchor, position, size), fill);

    /// <summary>A text in the look's colours (body text unless <paramref name="color"/> is given); not a raycast target.</summary>
    public static Text Label(Component parent, string name, string text, int size, TextAnchor alignment, Color? color = null, bool bold = false)
    {
        var label = Screens.Label(parent, name, text, size, alignment);
        label.color = color ?? Text;
        if (bold)
        {
            label.fontStyle = FontStyle.Bold;
        }
        return label;
    }

    /// <summary>A label placed at <paramref name="anchor"/>.</summary>
    public static Text Label(Component parent, string name, string text, int size, TextAnchor alignment, Vector2 anchor, Vector2 position, Vector2 box, Color? color = null, bool bold = false) =>
        Label(Screens.Place(parent, name, anchor, position, box), "Text", text, size, alignment, color, bold);

    /// <summary>An upper-case caption in the dim colour.</summary>
    public static Text Caption(Component parent, string name, string text, TextAnchor alignment, Vector2 anchor, Vector2 position, Vector2 box) =>
        Label(parent, name, text.ToUpperInvariant(), CaptionSize, alignment, anchor, position, box, TextDim, bold: true);

    /// <summary>A window title: upper case, bold, accent.</summary>
    public static Text Title(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 box) =>
        Label(parent, name, text.ToUpperInvariant(), TitleSize, TextAnchor.MiddleLeft, anchor, position, box, Accent, bold: true);

    /// <summary>
    /// A button: edge, face (the accent face for a window's main action) and an upper-case bold label; the face
    /// brightens while pressed.
    /// </summary>
    public static Button Button(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick, out Text labelText, bool main = false)
    {
        var rect = Screens.Place(parent, name, anchor, position, size);
        var edge = rect.gameObject.AddComponent<Image>();
        edge.color = Edge;
        var fill = Screens.Fill(rect, "Fill", EdgeWidth);
        var face = fill.gameObject.AddComponent<Image>();
        face.color = main ? ButtonAccentFace : ButtonFace;
        face.raycastTarget = false;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        labelText = Label(fill, "Label", label.ToUpperInvariant(), main ? ActionSize : BodySize, TextAnchor.MiddleCenter, main ? Color.white : Text, bold: true);
        FitOneLine(labelText);
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>
    /// Lets a one-line label (a control's caption, whose translations differ in length) shrink to fit its control
    /// whole, down to half its size, rather than break inside a word.
    /// </summary>
    public static Text FitOneLine(Text label)
    {
        label.resizeTextMinSize = Math.Max(8, label.fontSize / 2);
        label.resizeTextForBestFit = true;
        return label;
    }

    /// <summary>A tab: a toggle with the button's look whose accent bar shows while it is on.</summary>
    public static Toggle Tab(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, ToggleGroup? group)
    {
        var rect = Screens.Place(parent, name, anchor, position, size);
        var face = rect.gameObject.AddComponent<Image>();
        face.color = ButtonFace;
        var bar = Screens.Place(rect, "On", new Vector2(0.5f, 0f), new Vector2(0f, 3f), new Vector2(size.X, 6f)).gameObject.AddComponent<Image>();
        bar.color = Accent;
        bar.raycastTarget = false;
        FitOneLine(Label(rect, "Label", label.ToUpperInvariant(), BodySize, TextAnchor.MiddleCenter, Text, bold: true));
        var toggle = rect.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = face;
        toggle.graphic = bar;
        toggle.group = group;
        return toggle;
    }

    /// <summary>A row of a list (for layout groups): the deep fill with a thin accent line on its left.</summary>
    public static RectTransform ListRow(Component list, string name, float height)
    {
        var row = Screens.Entry(list, name, height);
        row.gameObject.AddComponent<Image>().color = PanelDeep;
        var line = Screens.Place(row, "Edge", new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(4f, height)).gameObject.AddComponent<Image>();
        line.color = Edge;
        line.raycastTarget = false;
        return row;
    }
}
