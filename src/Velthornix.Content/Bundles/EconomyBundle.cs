using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;

namespace Velthornix.Content.Bundles;

/// <summary>
/// The bundle "economy": the client's copies of the tables the backend pays from data/economy.json. "store" is the
/// store's price table (credit packs, kit packs, licences) with the rewarded advertisements' amounts; "dailybonus" the
/// daily bonus table (<see cref="RewardsMenuBundle.DailyBonusTable"/>).
/// </summary>
public sealed class EconomyBundle : IBundleSource
{
    /// <summary>The source path of the economy.</summary>
    public const string EconomyPath = "data/economy.json";

    /// <inheritdoc />
    public string BundleName => StorePriceTable.BundleName;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(sources);
        string economy = System.Text.Encoding.UTF8.GetString(sources.Read(EconomyPath));
        bundle.AddText(StorePriceTable.AssetName, StorePriceTable.FromEconomy(economy).ToJson());
        bundle.Add(DailyBonusConfig.ConfigAsset, AssetKind.Text, RewardsMenuBundle.DailyBonusTable(sources));
    }
}
