using Velthornix.Content.Maps;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Bots;

/// <summary>
/// The bundle "aishipconfigs": one <see cref="AIShipConfig"/> template per catalogue ship, named after the ship, with
/// its <see cref="BotLoadouts"/>; and the text asset of the bot names, one a line.
/// </summary>
public sealed class AIShipConfigsBundle : IBundleSource
{
    /// <inheritdoc />
    public string BundleName => AIShipConfig.BundleName;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var templates = new ContentTemplates();
        var loadouts = BotLoadouts.Build(sources);
        ShipMounts.Read(sources, ShipCatalogue.Read(sources)).CheckLoadouts(sources, loadouts);
        foreach (var ship in loadouts)
        {
            bundle.Add(ship.ShipName, AssetKind.Template, templates.Write(() =>
            {
                var root = new GameObject(ship.ShipName);
                var config = root.AddComponent<AIShipConfig>();
                foreach (var loadout in ship.Loadouts)
                {
                    config.mConfigs.Add(new ShipConfig { mWeapon = [.. loadout.Weapons], mSubsystems = [.. loadout.Subsystems] });
                }
                return root;
            }));
        }
        bundle.Add(AIShipFighter.NamesAsset, AssetKind.Text, System.Text.Encoding.UTF8.GetBytes(string.Join('\n', BotNames.All) + "\n"));
    }
}
