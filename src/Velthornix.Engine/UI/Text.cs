using System.Numerics;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>
/// A label: text in a named font with size, style, alignment, line spacing, overflow rules and, optionally,
/// rich-text markup (see <see cref="RichText"/>). Its preferred size feeds the layout.
/// </summary>
/// <remarks>
/// Text from servers or other players must be passed through <see cref="RichText.Escape"/> before it is assigned
/// while <see cref="supportRichText"/> is on.
/// </remarks>
public class Text : Graphic, ILayoutElement
{
    private readonly List<TextLine> _lines = new();
    private readonly List<TextLine> _measureLines = new();
    [SerializeField]
    private string _text = "";
    [SerializeField]
    private string _font = DefaultFont;
    [SerializeField]
    private int _fontSize = 14;
    [SerializeField]
    private FontStyle _fontStyle;
    [SerializeField]
    private float _lineSpacing = 1f;
    [SerializeField]
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField]
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField]
    private bool _supportRichText = true;
    [SerializeField]
    private bool _resizeTextForBestFit;
    [SerializeField]
    private int _resizeTextMinSize = 10;
    // The size shown while fitting, and the text version and rectangle it was found for.
    private int _fittedSize;
    private int _fittedVersion = -1;
    private Vector2 _fittedFor;
    private RichTextDocument? _document;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    // The width the preferred height was measured at: layout passes ask again whenever any rectangle moved.
    private float _preferredHeightForWidth = float.NaN;
    private float _linesForWidth = float.NaN;
    private float _linesForHeight = float.NaN;
    private int _linesVersion = -1;
    private int _version;

    /// <summary>The font used when none is named: the interface's TTF font with Latin and Cyrillic glyphs.</summary>
    public const string DefaultFont = "DejaVuSans";

    /// <summary>The text (markup when <see cref="supportRichText"/> is on).</summary>
    public string text
    {
        get => _text;
        set => Change(ref _text, value ?? "");
    }

    /// <summary>The font's name.</summary>
    public string font
    {
        get => _font;
        set => Change(ref _font, string.IsNullOrEmpty(value) ? DefaultFont : value);
    }

    /// <summary>The font size in canvas units (at least 1).</summary>
    public int fontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, Math.Max(1, value));
    }

    /// <summary>The base font style.</summary>
    public FontStyle fontStyle
    {
        get => _fontStyle;
        set => Change(ref _fontStyle, value);
    }

    /// <summary>
    /// The colour of an outline drawn around every glyph, under the text (none while its alpha is 0); its alpha is
    /// multiplied by the text's own drawn alpha, so a faded text fades its outline too.
    /// </summary>
    [field: SerializeField]
    public Color outlineColor { get; set; }

    /// <summary>The outline's width in canvas units (none at 0).</summary>
    [field: SerializeField]
    public float outlineWidth { get; set; }

    /// <summary>Where the text block sits in the rectangle.</summary>
    [field: SerializeField]
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Multiplier of the line height.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set => Change(ref _lineSpacing, value);
    }

    /// <summary>Wrapping at the side edges.</summary>
    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => Change(ref _horizontalOverflow, value);
    }

    /// <summary>Truncation at the bottom edge.</summary>
    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set => Change(ref _verticalOverflow, value);
    }

    /// <summary>
    /// Whether the shown size shrinks, from <see cref="fontSize"/> down to <see cref="resizeTextMinSize"/>, until each
    /// line of the text fits the rectangle's width unbroken and the lines fit its height (for one-line labels whose
    /// translations differ in length). Preferred sizes are still measured at <see cref="fontSize"/>.
    /// </summary>
    public bool resizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set => Change(ref _resizeTextForBestFit, value);
    }

    /// <summary>The smallest size best fit shrinks to (at least 1).</summary>
    public int resizeTextMinSize
    {
        get => _resizeTextMinSize;
        set => Change(ref _resizeTextMinSize, Math.Max(1, value));
    }

    /// <summary>Whether markup tags in <see cref="text"/> are applied.</summary>
    public bool supportRichText
    {
        get => _supportRichText;
        set => Change(ref _supportRichText, value);
    }

    /// <summary>The parsed text: what is shown, and its styled runs.</summary>
    public RichTextDocument document
    {
        get
        {
            if (_document is not { } parsed)
            {
                parsed = _supportRichText ? RichText.Parse(_text) : RichTextDocument.Plain(_text);
                _document = parsed;
            }
            return parsed;
        }
    }

    /// <summary>The layout settings the text is shown with: at the fitted size while <see cref="resizeTextForBestFit"/> is on.</summary>
    public TextSettings settings => new(_font, _resizeTextForBestFit ? FittedSize() : _fontSize, _fontStyle, _lineSpacing);

    // The settings at the nominal size, which the preferred sizes are measured with.
    private TextSettings NominalSettings => new(_font, _fontSize, _fontStyle, _lineSpacing);

    // The largest size down to the minimum at which every line, laid out unwrapped, is no wider than the rectangle
    // and all of them fit its height; the minimum when none does. Found again only after a change or a resize.
    private int FittedSize()
    {
        Vector2 size = rectTransform.GetSize();
        if (_fittedVersion == _version && _fittedFor == size)
        {
            return _fittedSize;
        }
        int min = Math.Min(_resizeTextMinSize, _fontSize);
        int fitted = min;
        for (int candidate = _fontSize; candidate > min; candidate--)
        {
            TextLayout.Layout(document, NominalSettings with { FontSize = candidate }, Measurer, float.PositiveInfinity, _measureLines);
            float widest = 0f, height = 0f;
            foreach (var l in _measureLines)
            {
                widest = MathF.Max(widest, l.Width);
                height += l.Height;
            }
            // Small tolerance: a text that fits exactly must not shrink for rounding.
            if (widest <= size.X + 0.001f && height <= size.Y + 0.001f)
            {
                fitted = candidate;
                break;
            }
        }
        _fittedSize = fitted;
        _fittedVersion = _version;
        _fittedFor = size;
        return fitted;
    }

    /// <summary>
    /// The lines shown in the current rectangle: wrapped at its width when wrapping, and without the lines that do
    /// not fit its height when truncating. The list is reused; copy it to keep it.
    /// </summary>
    public IReadOnlyList<TextLine> GetShownLines()
    {
        float width = _horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.GetSize().X : float.PositiveInfinity;
        float height = rectTransform.GetSize().Y;
        if (_linesVersion != _version || !_linesForWidth.Equals(width) || !_linesForHeight.Equals(height))
        {
            TextLayout.Layout(document, settings, Measurer, width, _lines);
            _linesVersion = _version;
            _linesForWidth = width;
            _linesForHeight = height;
            if (_verticalOverflow == VerticalWrapMode.Truncate)
            {
                float used = 0f;
                int keep = 0;
                // Small tolerance: a line that fits exactly must not be lost to rounding.
                while (keep < _lines.Count && used + _lines[keep].Height <= height + 0.001f)
                {
                    used += _lines[keep].Height;
                    keep++;
                }
                _lines.RemoveRange(keep, _lines.Count - keep);
            }
        }
        return _lines;
    }

    /// <summary>The colour of a run: its colour tag (times the tint and the fades), else this graphic's draw colour.</summary>
    public Color GetRunColor(RichTextRun run)
    {
        if (run.Color is not Color tag)
        {
            return GetDrawColor();
        }
        Color c = tag * tintColor;
        c.a *= crossFadeAlpha * CanvasGroup.GetInheritedAlpha(gameObject);
        return c;
    }

    private ITextMeasurer Measurer => UISystem.For(World).TextMeasurer;

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        _version++;
        _document = null;
        _preferredWidth = -1f;
        _preferredHeight = -1f;
        UISystem.MarkLayoutDirty(this);
    }

    /// <inheritdoc />
    public virtual void CalculateLayoutInputHorizontal()
    {
        if (_preferredWidth >= 0f)
        {
            // Measured since the text or its settings last changed.
            return;
        }
        TextLayout.Layout(document, NominalSettings, Measurer, float.PositiveInfinity, _measureLines);
        float w = 0f;
        foreach (var l in _measureLines)
        {
            w = MathF.Max(w, l.Width);
        }
        _preferredWidth = w;
    }

    /// <inheritdoc />
    public virtual void CalculateLayoutInputVertical()
    {
        float width = _horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.GetSize().X : float.PositiveInfinity;
        if (_preferredHeight >= 0f && _preferredHeightForWidth.Equals(width))
        {
            return;
        }
        _preferredHeightForWidth = width;
        TextLayout.Layout(document, NominalSettings, Measurer, width, _measureLines);
        float h = 0f;
        foreach (var l in _measureLines)
        {
            h += l.Height;
        }
        _preferredHeight = h;
    }

    /// <inheritdoc />
    public float minWidth => 0f;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            if (_preferredWidth < 0f)
            {
                CalculateLayoutInputHorizontal();
            }
            return _preferredWidth;
        }
    }

    /// <inheritdoc />
    public float flexibleWidth => -1f;

    /// <inheritdoc />
    public float minHeight => 0f;

    /// <summary>The height of all lines, wrapped at the current width when wrapping.</summary>
    public float preferredHeight
    {
        get
        {
            if (_preferredHeight < 0f)
            {
                CalculateLayoutInputVertical();
            }
            return _preferredHeight;
        }
    }

    /// <inheritdoc />
    public float flexibleHeight => -1f;

    /// <inheritdoc />
    public int layoutPriority => 0;

    /// <inheritdoc />
    protected internal override void OnEnable() => UISystem.MarkLayoutDirty(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => UISystem.MarkLayoutDirty(this);
}
