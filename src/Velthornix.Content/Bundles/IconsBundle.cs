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
        var icons = new List<(string Name, Func<byte[]> Paint)>();
        foreach (var mark in MarkNames)
        {
            icons.Add((mark, () => IconPainter.Icon(IconPainter.Mark(mark), IconPainter.MarkAccent(mark))));
        }
        var catalogue = Catalogue.Read(sources);
        foreach (var ship in catalogue.Ships)
        {
            icons.Add((ship.Name, () =>
            {
                var edge = IconPainter.FactionColor(ship.Faction);
                var canvas = IconPainter.Plate(edge);
                var mark = IconPainter.MarkColor(ship.Name);
                canvas.FillGradient(IconPainter.ShipEmblem(ship.ShipClass, ship.Name), mark.Mix(Rgba.White, 0.35f), mark);
                return canvas.ToPng();
            }));
        }
        foreach (var module in catalogue.Modules)
        {
            icons.Add((module.Name, () => IconPainter.Icon(IconPainter.ModuleEmblem(module.ModuleType, module.Name), IconPainter.MarkColor(module.Name))));
        }
        // Each icon is painted on a canvas of its own, so they are painted side by side and added in order.
        var pictures = new byte[icons.Count][];
        Parallel.For(0, icons.Count, i => pictures[i] = icons[i].Paint());
        for (int i = 0; i < icons.Count; i++)
        {
            bundle.Add(icons[i].Name, AssetKind.Sprite, pictures[i]);
        }
    }
}
