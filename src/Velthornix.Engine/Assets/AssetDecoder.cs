/*
 * Maps an asset kind to its engine type and turns an entry's raw bytes into a named object of that
 * type. Bundle asks TypeOf first, so it can filter entries by type without reading them, and calls
 * Decode only for a match. The two switches must therefore agree kind by kind: if they differed, a
 * typed LoadAsset would give null and a typed LoadAllAssets would fail in its cast.
 */
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Assets;

/// <summary>Turns the bytes of a bundle entry into the engine object of its kind.</summary>
internal static class AssetDecoder
{
    public static Type TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Mesh => typeof(MeshData),
        AssetKind.Material => typeof(MaterialData),
        AssetKind.Font => typeof(Font),
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Template => typeof(TemplateAsset),
        AssetKind.Manifest => typeof(BundleManifest),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <exception cref="InvalidDataException">The bytes are not a valid asset of the entry's kind.</exception>
    public static EngineObject Decode(BundleIndexEntry entry, byte[] bytes)
    {
        EngineObject obj = entry.Kind switch
        {
            AssetKind.Texture => Texture2D.FromPng(bytes),
            AssetKind.Sprite => Sprite.Create(Texture2D.FromPng(bytes)),
            AssetKind.Audio => AudioClip.FromBytes(entry.Name, bytes),
            AssetKind.Mesh => MeshData.FromBytes(bytes),
            AssetKind.Material => MaterialData.FromJson(bytes),
            AssetKind.Font => Font.FromBytes(bytes),
            AssetKind.Text => new TextAsset(bytes),
            AssetKind.Template => new TemplateAsset(bytes),
            AssetKind.Manifest => BundleManifest.FromJson(bytes),
            _ => throw new ArgumentOutOfRangeException(nameof(entry)),
        };
        obj.name = entry.Name;
        if (obj is Sprite sprite)
        {
            // The texture was created above from the sprite's own PNG bytes and is reachable only
            // through the sprite, so it takes the same name here.
            sprite.texture.name = entry.Name;
        }
        return obj;
    }
}
