using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RaylibFont = Raylib_cs.Font;

namespace Velthornix.Engine.Raylib.Fonts;

/// <summary>
/// One face of a font (one file: regular, bold, oblique...) with size-independent metrics, and its glyph atlases:
/// one per size bucket, rasterised on first use with the library's current set of code points and rebuilt when
/// that set grows. Drawing picks the smallest bucket at least as large as the text on screen and scales it.
/// </summary>
/// <remarks>A face without a file stands for the window library's built-in font (ASCII and Latin-1 only).</remarks>
internal sealed class FontFace : IDisposable
{
    /// <summary>The atlas sizes, in pixels per line box (ascent plus descent).</summary>
    internal static readonly int[] BucketSizes = [12, 24, 48, 96];

    private readonly TrueTypeFile? _file;
    private readonly Dictionary<int, float> _advances = new();
    private readonly RaylibFont[] _atlases = new RaylibFont[BucketSizes.Length];
    private readonly int[] _atlasVersions = new int[BucketSizes.Length];

    public FontFace(string name, TrueTypeFile? file)
    {
        Name = name;
        _file = file;
        if (file is null)
        {
            // The built-in font's box is its whole height; letters are spaced by a tenth of it, as the library does.
            AscentPerEm = 1f;
            DescentPerEm = 0f;
            LineGapPerEm = 0.2f;
        }
        else
        {
            AscentPerEm = file.AscentPerEm;
            DescentPerEm = file.DescentPerEm;
            LineGapPerEm = file.LineGapPerEm;
        }
    }

    /// <summary>A name for messages (the file, or "built-in").</summary>
    public string Name { get; }

    /// <summary>Whether this face is the window library's built-in font.</summary>
    public bool IsBuiltin => _file is null;

    /// <summary>Height above the baseline, in ems.</summary>
    public float AscentPerEm { get; }

    /// <summary>Depth below the baseline, in ems.</summary>
    public float DescentPerEm { get; }

    /// <summary>Extra space between lines, in ems.</summary>
    public float LineGapPerEm { get; }

    /// <summary>The drawing library's size of the line box per em (ascent plus descent).</summary>
    public float BoxPerEm => AscentPerEm + DescentPerEm;

    /// <summary>The height of one line per em.</summary>
    public float LineHeightPerEm => AscentPerEm + DescentPerEm + LineGapPerEm;

    /// <summary>Whether the face has a glyph for the code point (the built-in font: Latin-1).</summary>
    public bool HasGlyph(int codepoint) => _file is null ? codepoint is >= 32 and <= 255 : _file.GlyphIndex(codepoint) != 0;

    /// <summary>The advance of a code point in ems (the missing glyph's when the face has none).</summary>
    public float AdvancePerEm(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out float a))
        {
            return a;
        }
        if (_file is not null)
        {
            a = _file.AdvancePerEm(_file.GlyphIndex(codepoint));
        }
        else
        {
            a = BuiltinAdvance(codepoint);
        }
        _advances[codepoint] = a;
        return a;
    }

    /// <summary>
    /// The atlas to draw text of <paramref name="pixelBox"/> pixels per line box with, built or rebuilt for the
    /// current code point set. Window thread only.
    /// </summary>
    public RaylibFont GetAtlas(float pixelBox, FontLibrary library)
    {
        if (_file is null)
        {
            return RL.GetFontDefault();
        }
        int bucket = BucketSizes.Length - 1;
        for (int i = 0; i < BucketSizes.Length; i++)
        {
            if (BucketSizes[i] >= pixelBox)
            {
                bucket = i;
                break;
            }
        }
        if (_atlasVersions[bucket] != library.CodepointVersion || _atlases[bucket].Texture.Id == 0)
        {
            Rebuild(bucket, library);
        }
        return _atlases[bucket];
    }

    private void Rebuild(int bucket, FontLibrary library)
    {
        if (_atlases[bucket].Texture.Id != 0)
        {
            // Glyphs already queued in the batch still sample the old atlas.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadFont(_atlases[bucket]);
            _atlases[bucket] = default;
        }
        var codepoints = library.Codepoints;
        // The library warns about every wide glyph (the enclosing combining marks among them) on every build;
        // a failed build is caught below and reported once.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RaylibFont font;
        try
        {
            font = RL.LoadFontFromMemory(".ttf", _file!.Data, BucketSizes[bucket], codepoints, codepoints.Length);
        }
        finally
        {
            RL.SetTraceLogLevel(RaylibWindow.TraceLevel);
        }
        _atlasVersions[bucket] = library.CodepointVersion;
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            library.ReportAtlasFailure(Name);
            _atlases[bucket] = RL.GetFontDefault();
            return;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _atlases[bucket] = font;
    }

    private unsafe float BuiltinAdvance(int codepoint)
    {
        var font = RL.GetFontDefault();
        if (font.GlyphCount == 0 || font.BaseSize == 0)
        {
            return 0.6f;
        }
        int index = RL.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance / font.BaseSize + 0.1f;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_file is not null && _atlases[i].Texture.Id != 0 && _atlases[i].Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                RL.UnloadFont(_atlases[i]);
            }
            _atlases[i] = default;
        }
    }
}
