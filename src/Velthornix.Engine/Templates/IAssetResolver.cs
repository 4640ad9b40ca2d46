using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>
/// Maps content paths ("bundle/asset") to loaded assets, and back. Templates hold assets (meshes, textures,
/// sounds, materials, other templates) only as content paths; the resolver given at load or instantiation time
/// turns them into objects.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="contentPath"/> that is a <paramref name="assetType"/>, or null when there is none.</summary>
    EngineObject? Resolve(string contentPath, Type assetType);

    /// <summary>The content path of a loaded asset, or null when it did not come from content (used when saving).</summary>
    string? GetContentPath(EngineObject asset) => null;
}
