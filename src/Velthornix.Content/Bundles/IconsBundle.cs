using Velthornix.Content.Imaging;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Bundles;

/// <summary>
/// The bundle "icons": the shop icon, currency and reward icons, and one icon per catalogue ship and module,
/// named exactly like the item (item names double as icon names).
/// </summary>
public sealed class IconsBundle : IBundleSource
{
    /// <summary>Icons that are not catalogue items: the shop, currencies and reward kinds.</summary>
    public static readonly IReadOnlyList<string> MarkNames =
        ["shop", "CR", "CRY", "EXP", "CONSUMABLES", "REPAIRKIT", "SHIELDKIT", "license", "SHIP", "ITEM", "STANDING", TaskInProgress, TaskCompleted];

    /// <summary>The mark of a mission task in progress.</summary>
    public const string TaskInProgress = "task-progress";

    /// <summary>The mark of a completed mission task.</summary>
    public const string TaskCompleted = "task-completed";

    /// <inheritdoc />
    public string BundleName => "icons";

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        foreach (var mark in MarkNames)
        {
            bundle.Add(mark, AssetKind.Sprite, IconPainter.Icon(IconPainter.Mark(mark), IconPainter.MarkAccent(mark)));
        }
        var catalogue = Catalogue.Read(sources);
        foreach (var ship in catalogue.Ships)
        {
            var edge = IconPainter.FactionColor(ship.Faction);
            var canvas = IconPainter.Plate(edge);
            var mark = IconPainter.MarkColor(ship.Name);
            canvas.FillGradient(IconPainter.ShipEmblem(ship.ShipClass, ship.Name), mark.Mix(Rgba.White, 0.35f), mark);
            bundle.Add(ship.Name, AssetKind.Sprite, canvas.ToPng());
        }
        foreach (var module in catalogue.Modules)
        {
            bundle.Add(module.Name, AssetKind.Sprite, IconPainter.Icon(IconPainter.ModuleEmblem(module.ModuleType, module.Name), IconPainter.MarkColor(module.Name)));
        }
    }
}
