using Velthornix.Content.Effects;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Weapons;

/// <summary>
/// The bundle "fxs": the pooled effect templates: the impact effects the charges name, the crates' pick-up, and the
/// ships' on-board fire, disabling and death (see <see cref="EffectTemplates"/>).
/// </summary>
public sealed class FxsBundle : IBundleSource
{
    /// <inheritdoc />
    public string BundleName => "fxs";

    /// <summary>Every effect name of the bundle (without the bundle's prefix).</summary>
    public static IReadOnlyList<string> Names { get; } =
        [.. WeaponLooks.Effects.Select(p => p["fxs/".Length..]), .. EffectTemplates.ShipEffects];

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        EffectTextures.Add(bundle);
        EffectTemplates.AddEffects(bundle, BundleName, Names);
    }
}
