namespace Velthornix.Engine.Assets;

/// <summary>What an asset in a bundle is, and so which engine type it loads as.</summary>
public enum AssetKind
{
    /// <summary>A PNG image, loaded as <see cref="Texture2D"/>.</summary>
    Texture,

    /// <summary>A PNG image shown as a whole, loaded as <see cref="Sprite"/>.</summary>
    Sprite,

    /// <summary>A WAV or OGG Vorbis sound, loaded as <see cref="Audio.AudioClip"/>.</summary>
    Audio,

    /// <summary>A mesh in the engine's binary mesh format, loaded as <see cref="MeshData"/>.</summary>
    Mesh,

    /// <summary>A JSON material description, loaded as <see cref="MaterialData"/>.</summary>
    Material,

    /// <summary>A TrueType font file, loaded as <see cref="Font"/>.</summary>
    Font,

    /// <summary>Text or JSON data, loaded as <see cref="TextAsset"/>.</summary>
    Text,

    /// <summary>A JSON object template, loaded as <see cref="TemplateAsset"/>.</summary>
    Template,

    /// <summary>The bundle list with version hashes, loaded as <see cref="BundleManifest"/>.</summary>
    Manifest,
}
