using System.Text;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Assets;

/// <summary>A text or JSON data asset: its bytes and their UTF-8 text (a leading byte-order mark is dropped).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;

    /// <summary>A text asset over raw bytes.</summary>
    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes.ToArray();
        text = Decode(_bytes);
    }

    /// <summary>A text asset over a string.</summary>
    public TextAsset(string text) : this(Encoding.UTF8.GetBytes(text))
    {
    }

    /// <summary>The content as UTF-8 text.</summary>
    public string text { get; }

    /// <summary>The raw content.</summary>
    public ReadOnlyMemory<byte> bytes => _bytes;

    internal static string Decode(ReadOnlySpan<byte> b)
        => Encoding.UTF8.GetString(b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? b[3..] : b);
}
