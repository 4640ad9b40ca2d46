using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;

namespace Velthornix.Content.Weapons;

/// <summary>
/// The bundle "fxs": a placeholder template, a bare particle system, for each impact effect the charges name; the
/// effects content replaces them under the same names.
/// </summary>
public sealed class FxsBundle : IBundleSource
{
    /// <inheritdoc />
    public string BundleName => "fxs";

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var t = new ContentTemplates();
        foreach (var path in WeaponLooks.Effects)
        {
            string name = path[(BundleName.Length + 1)..];
            bundle.Add(name, AssetKind.Template, t.Write(() =>
            {
                var root = new GameObject(name);
                root.AddComponent<ParticleSystem>();
                return root;
            }));
        }
    }
}
