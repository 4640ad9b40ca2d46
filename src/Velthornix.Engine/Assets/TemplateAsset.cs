using Velthornix.Engine.Core;

namespace Velthornix.Engine.Assets;

/// <summary>
/// The stored form of an object template: the bytes of its JSON text, turned into objects by the template
/// serializer when it is instantiated.
/// </summary>
public sealed class TemplateAsset : EngineObject
{
    private readonly byte[] _bytes;

    /// <summary>A template asset over its JSON bytes.</summary>
    public TemplateAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes.ToArray();
        text = TextAsset.Decode(_bytes);
    }

    /// <summary>The template's JSON text.</summary>
    public string text { get; }

    /// <summary>The template's JSON bytes.</summary>
    public ReadOnlyMemory<byte> bytes => _bytes;
}
