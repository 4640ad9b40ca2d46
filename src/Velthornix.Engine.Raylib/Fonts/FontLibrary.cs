using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Raylib.Fonts;

/// <summary>
/// The interface's fonts: families found by name in the system's font folders (DejaVu Sans by default, with its
/// bold, oblique and bold-oblique faces for the b and i styles), their metrics, and the set of code points their
/// atlases hold.
/// </summary>
/// <remarks>
/// <para>The set starts with printable ASCII (32-126), Latin-1 (160-255, the no-break space included) and Cyrillic
/// (U+0400-U+04FF); any other character a text brings is added when the text is drawn, and the atlases are rebuilt
/// with it. A family that is not installed falls back to DejaVu Sans, a missing style to the family's regular face,
/// and a missing DejaVu Sans to the window library's built-in font; each fallback is logged once.</para>
/// <para>Metrics come from the font files alone, so measuring works without a window; atlases need the window
/// and are built on its thread.</para>
/// </remarks>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The family used when a text names none or names one that is not installed.</summary>
    public const string DefaultFamily = "DejaVuSans";

    /// <summary>The most code points the atlases hold, so a stream of unusual characters cannot grow them forever.</summary>
    public const int MaxCodepoints = 4096;

    private static readonly Logger s_log = Log.For("Fonts");

    private readonly Dictionary<(string Family, FontStyle Style), FontFace> _faces = new();
    private readonly Dictionary<string, TrueTypeFile?> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly HashSet<int> _codepointSet = new();
    private readonly List<int> _codepointList = new();
    private readonly Func<string, FontStyle, string?> _find;
    private int[] _codepoints = [];
    private FontFace? _builtin;

    /// <summary>A library that finds fonts in the system's font folders.</summary>
    public FontLibrary()
        : this(FontLocator.Find)
    {
    }

    /// <summary>A library that finds font files with <paramref name="find"/> (family, style to path or null).</summary>
    internal FontLibrary(Func<string, FontStyle, string?> find)
    {
        _find = find;
        AddRange(32, 126);
        AddRange(160, 255);
        AddRange(0x400, 0x4FF);
        CodepointVersion = 1;
    }

    /// <summary>Bumped whenever the code point set grows; atlases built for an older version are rebuilt.</summary>
    public int CodepointVersion { get; private set; }

    /// <summary>The code points the atlases hold (a snapshot; do not change it).</summary>
    internal int[] Codepoints
    {
        get
        {
            if (_codepoints.Length != _codepointList.Count)
            {
                _codepoints = _codepointList.ToArray();
            }
            return _codepoints;
        }
    }

    /// <summary>Whether the atlases hold <paramref name="codepoint"/>.</summary>
    public bool HoldsCodepoint(int codepoint) => _codepointSet.Contains(codepoint);

    /// <summary>Adds the characters of <paramref name="text"/> that the atlases do not hold yet.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        bool grew = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            bool loneSurrogate = cp <= 0xFFFF && char.IsSurrogate((char)cp);
            if (cp < 32 || loneSurrogate || cp == RichText.ZeroWidthSpace || _codepointSet.Contains(cp))
            {
                continue;
            }
            if (_codepointSet.Count >= MaxCodepoints)
            {
                WarnOnce("full", $"The font atlases hold {MaxCodepoints} characters; further new characters are drawn as the missing glyph.");
                break;
            }
            _codepointSet.Add(cp);
            _codepointList.Add(cp);
            grew = true;
        }
        if (grew)
        {
            CodepointVersion++;
        }
    }

    /// <summary>The face for a family and style, following the fallbacks.</summary>
    internal FontFace Resolve(string? family, FontStyle style)
    {
        family = string.IsNullOrEmpty(family) ? DefaultFamily : family;
        if (_faces.TryGetValue((family, style), out var face))
        {
            return face;
        }
        face = Load(family, style);
        _faces[(family, style)] = face;
        return face;
    }

    /// <summary>The advance of one character in canvas units at <paramref name="fontSize"/>.</summary>
    internal static float Advance(FontFace face, char c, int fontSize)
    {
        if (c == RichText.ZeroWidthSpace || c == '\n' || char.IsLowSurrogate(c))
        {
            return 0f;
        }
        return face.AdvancePerEm(char.IsHighSurrogate(c) ? 0xFFFD : c) * fontSize;
    }

    internal void ReportAtlasFailure(string faceName) =>
        WarnOnce("atlas:" + faceName, $"The glyph atlas of '{faceName}' could not be built; the built-in font is drawn instead.");

    private FontFace Load(string family, FontStyle style)
    {
        var file = FileOf(family, style);
        if (file is not null)
        {
            return new FontFace(family + " " + style, file);
        }
        if (style != FontStyle.Normal)
        {
            var regular = Resolve(family, FontStyle.Normal);
            if (!regular.IsBuiltin)
            {
                WarnOnce($"style:{family}:{style}", $"Font '{family}' has no {style} face installed; its regular face is used instead.");
            }
            return regular;
        }
        if (family != DefaultFamily)
        {
            WarnOnce("family:" + family, $"Font '{family}' is not installed; {DefaultFamily} is used instead.");
            return Resolve(DefaultFamily, FontStyle.Normal);
        }
        WarnOnce("builtin", $"{DefaultFamily} was not found in the system's font folders (install fonts-dejavu-core); the built-in font is used, without Cyrillic.");
        return _builtin ??= new FontFace("built-in", null);
    }

    private TrueTypeFile? FileOf(string family, FontStyle style)
    {
        string? path;
        try
        {
            path = _find(family, style);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            path = null;
        }
        if (path is null)
        {
            return null;
        }
        if (_files.TryGetValue(path, out var cached))
        {
            return cached;
        }
        TrueTypeFile? file = null;
        try
        {
            file = TrueTypeFile.TryParse(File.ReadAllBytes(path));
            if (file is null)
            {
                WarnOnce("bad:" + path, $"'{path}' is not a usable font file.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WarnOnce("bad:" + path, $"'{path}' could not be read: {ex.Message}");
        }
        _files[path] = file;
        return file;
    }

    private void AddRange(int first, int last)
    {
        for (int cp = first; cp <= last; cp++)
        {
            if (_codepointSet.Add(cp))
            {
                _codepointList.Add(cp);
            }
        }
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            s_log.Warning(message);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var face in _faces.Values.Distinct())
        {
            face.Dispose();
        }
        _faces.Clear();
    }
}
