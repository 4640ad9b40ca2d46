using Velthornix.Engine.Core;

namespace Velthornix.Engine.Assets;

/// <summary>
/// A texture: its encoded PNG bytes and its size. The pixels are decoded by the drawing layer when it uploads
/// the texture; the engine itself needs only the size.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private readonly byte[] _png;

    private Texture2D(byte[] png, int width, int height)
    {
        _png = png;
        this.width = width;
        this.height = height;
    }

    /// <summary>Width in pixels.</summary>
    public int width { get; }

    /// <summary>Height in pixels.</summary>
    public int height { get; }

    /// <summary>The encoded PNG file.</summary>
    public ReadOnlyMemory<byte> encodedData => _png;

    /// <summary>A texture over a PNG file; the size is read from its header.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG image.</exception>
    public static Texture2D FromPng(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        var (w, h) = PngInfo.ReadSize(png);
        return new Texture2D(png.ToArray(), w, h);
    }
}
