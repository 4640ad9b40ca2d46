using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;

namespace Velthornix.Content.Effects;

/// <summary>
/// The bundle "flares": the sun's flare batch ("sun": a batch with the sun's warm flare and its ghosts) and the engine
/// flares ("engine-usi" blue, "engine-mars" orange, small and without ghosts).
/// </summary>
public sealed class FlaresBundle : IBundleSource
{
    /// <summary>The sun's batch.</summary>
    public const string Sun = "sun";

    /// <summary>The engine flares by faction.</summary>
    public static IReadOnlyList<(string Name, Color Color)> EngineFlares { get; } =
    [
        ("engine-usi", new Color(0.45f, 0.7f, 1f, 1f)),
        ("engine-mars", new Color(1f, 0.55f, 0.2f, 1f)),
    ];

    /// <inheritdoc />
    public string BundleName => "flares";

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var t = new ContentTemplates();
        bundle.Add(Sun, AssetKind.Template, t.Write(() =>
        {
            var root = new GameObject(Sun);
            root.AddComponent<LensFlareBatch>();
            var flare = new GameObject("SunFlare");
            flare.transform.SetParent(root.transform, false);
            var lens = flare.AddComponent<LensFlare>();
            lens.color = new Color(1f, 0.92f, 0.78f, 1f);
            lens.size = 0.14f;
            lens.brightness = 1f;
            lens.ghosts = true;
            return root;
        }));
        foreach (var (name, color) in EngineFlares)
        {
            bundle.Add(name, AssetKind.Template, t.Write(() => EngineFlare(name, color)));
        }
    }

    /// <summary>A small engine flare of <paramref name="color"/>.</summary>
    public static GameObject EngineFlare(string name, Color color)
    {
        var root = new GameObject(name);
        var lens = root.AddComponent<LensFlare>();
        lens.color = color;
        lens.size = 0.035f;
        lens.brightness = 0.8f;
        lens.ghosts = false;
        return root;
    }
}
