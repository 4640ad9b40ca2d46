using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;

namespace Velthornix.Content.Maps;

/// <summary>
/// Writes object templates for the content build: the objects are made in a private headless world on a flow of
/// their own, so the build never touches the world of the program that runs it; assets are written as the content
/// paths they are registered under.
/// </summary>
internal sealed class ContentTemplates : IAssetResolver
{
    private readonly Dictionary<EngineObject, string> _paths = new(ReferenceEqualityComparer.Instance);

    /// <summary>Registers <paramref name="asset"/> as the content path <paramref name="bundle"/>/<paramref name="name"/>.</summary>
    public T Asset<T>(T asset, string bundle, string name) where T : EngineObject
    {
        asset.name = name;
        _paths[asset] = bundle + "/" + name;
        return asset;
    }

    /// <summary>The template bytes of the object tree that <paramref name="build"/> makes.</summary>
    public byte[] Write(Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        // The build's world lives in a copy of the caller's context, so the caller's current world is untouched after.
        byte[] bytes = [];
        ExecutionContext.Run(ExecutionContext.Capture() ?? throw new InvalidOperationException("The context's flow is suppressed."), _ =>
        {
            using var host = new HeadlessHost();
            var root = build();
            bytes = TemplateSerializer.SerializeToUtf8Bytes(root, this);
        }, null);
        return bytes;
    }

    /// <inheritdoc />
    public EngineObject? Resolve(string contentPath, Type assetType) => null;

    /// <inheritdoc />
    public string? GetContentPath(EngineObject asset)
        => _paths.TryGetValue(asset, out var path) ? path : throw new InvalidDataException($"Asset '{asset.name}' has no content path in the maps content");
}
