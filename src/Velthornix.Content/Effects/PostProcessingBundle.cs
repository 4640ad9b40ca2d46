using System.Globalization;
using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Game.Presentation.Effects;

namespace Velthornix.Content.Effects;

/// <summary>
/// The bundle "postprocessing": a <see cref="MapPostProcessSettings"/> per map (named as the map data names it,
/// "map-N") and per scene without a map that grades its view ("hangar", "fx-check"): a colour table tinted after the
/// map's sky, a mild blend table, and a Perlin-noise lens dirt texture of its own.
/// </summary>
public sealed class PostProcessingBundle : IBundleSource
{
    /// <summary>The scenes without a map that have settings.</summary>
    public static IReadOnlyList<string> Scenes { get; } = ["hangar", "fx-check"];

    /// <inheritdoc />
    public string BundleName => "postprocessing";

    /// <summary>The settings' name of map <paramref name="number"/>.</summary>
    public static string MapName(int number) => "map-" + number.ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var t = new ContentTemplates();
        var neutral = Texture(t, bundle, "lut-neutral", EffectTemplates.TintLut(Color.white, 0f));
        var entries = MapsCatalogue.Default.Maps.Select(m => (Name: m.PostProcess, Tint: m.AmbientSky, Seed: m.Number))
            .Concat(Scenes.Select((s, i) => (Name: s, Tint: new Color(0.8f, 0.85f, 1f, 1f), Seed: 10 + i)))
            .Where(e => e.Name.Length > 0)
            .ToArray();
        foreach (var (name, tint, seed) in entries)
        {
            var lut = Texture(t, bundle, "lut-" + name, EffectTemplates.TintLut(Normalise(tint), 0.35f));
            var dirt = Texture(t, bundle, "dirt-" + name, EffectTemplates.PerlinDirt(128, 0.045f, 17.3f * seed));
            bundle.Add(name, AssetKind.Template, t.Write(() =>
            {
                var root = new GameObject(name);
                var settings = root.AddComponent<MapPostProcessSettings>();
                settings.AmplifyColor = true;
                settings.AmplifyLutTexture = lut;
                settings.AmplifyLutBlendTexture = neutral;
                settings.AmplifyIntencity = 0.25f;
                settings.DirtnessTexture = dirt;
                return root;
            }));
        }
    }

    private static Texture2D Texture(ContentTemplates t, BundleWriter bundle, string name, byte[] png)
    {
        bundle.Add(name, AssetKind.Texture, png);
        return t.Asset(Texture2D.FromPng(png), "postprocessing", name);
    }

    // The sky's ambient scaled so its brightest channel is 1.
    private static Color Normalise(Color c)
    {
        float m = Math.Max(0.01f, Math.Max(c.r, Math.Max(c.g, c.b)));
        return new Color(c.r / m, c.g / m, c.b / m, 1f);
    }
}
