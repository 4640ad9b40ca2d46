using System.Text.Json;
using Velthornix.Content.Bots;
using Velthornix.Content.Sources;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Ships;

/// <summary>
/// The weapon slot type of each weapon mount of each ship (<see cref="MountsPath"/>): by slot, the
/// <see cref="WeaponSlotType"/> whose weapons the mount takes, -1 for any. The ship content puts it on each mount's
/// <see cref="WeaponSlotFilter"/>; the backend refuses a weapon that does not fit. Every catalogue ship with weapon
/// slots has one entry per slot; the starting shipset and every bot loadout must fit.
/// </summary>
public sealed class ShipMounts
{
    /// <summary>The source path of the mounts.</summary>
    public const string MountsPath = "data/catalogue/mounts.json";

    /// <summary>The source path of the economy, whose new character's shipset is checked against the mounts.</summary>
    public const string EconomyPath = "data/economy.json";

    private readonly Dictionary<string, int[]> _byShip;

    private ShipMounts(Dictionary<string, int[]> byShip) => _byShip = byShip;

    /// <summary>The slot types of a ship's weapon mounts, by slot; empty for a ship not listed.</summary>
    public IReadOnlyList<int> For(string shipName) => _byShip.TryGetValue(shipName, out var slots) ? slots : [];

    /// <summary>The slot type of mount <paramref name="slot"/> of a ship; -1 (any) past its list.</summary>
    public int SlotType(string shipName, int slot) =>
        _byShip.TryGetValue(shipName, out var slots) && slot >= 0 && slot < slots.Length ? slots[slot] : (int)WeaponSlotType.ANY;

    /// <summary>Whether a weapon of <paramref name="weaponSlotType"/> fits a mount of <paramref name="mountSlotType"/>.</summary>
    public static bool Fits(int mountSlotType, int weaponSlotType) => mountSlotType == (int)WeaponSlotType.ANY || mountSlotType == weaponSlotType;

    /// <summary>Reads the mounts and checks them against the ship catalogue.</summary>
    /// <exception cref="InvalidDataException">
    /// The file is missing or malformed, names a ship the catalogue lacks, holds a slot type that is none, or a ship
    /// with weapon slots has no entry or another number of them; the message names the ship.
    /// </exception>
    public static ShipMounts Read(ContentSources sources, ShipCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!sources.Exists(MountsPath))
        {
            throw new InvalidDataException($"The weapon mounts '{MountsPath}' are missing.");
        }
        var byShip = new Dictionary<string, int[]>(StringComparer.Ordinal);
        using (var doc = sources.ReadJson(MountsPath))
        {
            if (!doc.RootElement.TryGetProperty("ships", out var ships) || ships.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"The weapon mounts '{MountsPath}' have no \"ships\" object.");
            }
            foreach (var ship in ships.EnumerateObject())
            {
                if (ship.Value.ValueKind != JsonValueKind.Array)
                {
                    throw new InvalidDataException($"The weapon mounts of the ship '{ship.Name}' are not a list.");
                }
                var slots = ship.Value.EnumerateArray().Select(v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int t) ? t : int.MinValue).ToArray();
                if (slots.Any(t => t is < -1 or > (int)WeaponSlotType.HEAVY_TURRET))
                {
                    throw new InvalidDataException($"The weapon mounts of the ship '{ship.Name}' hold a slot type that is none (-1 to 3).");
                }
                byShip[ship.Name] = slots;
            }
        }
        var names = catalogue.Ships.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var name in byShip.Keys.Where(n => !names.Contains(n)))
        {
            throw new InvalidDataException($"The weapon mounts name the ship '{name}', which the catalogue does not have.");
        }
        foreach (var ship in catalogue.Ships.Where(s => s.WeaponSlots > 0))
        {
            int listed = byShip.TryGetValue(ship.Name, out var slots) ? slots.Length : 0;
            if (listed != ship.WeaponSlots)
            {
                throw new InvalidDataException($"The ship '{ship.Name}' has {ship.WeaponSlots} weapon slots, but the weapon mounts list {listed} for it.");
            }
        }
        return new ShipMounts(byShip);
    }

    /// <summary>
    /// Checks that the new character's shipset (when the sources hold the economy) and every bot loadout fit the
    /// mounts: each weapon's projectile slot type is its mount's, or the mount takes any.
    /// </summary>
    /// <exception cref="InvalidDataException">A weapon does not fit; the message names the ship, the slot and the weapon.</exception>
    public void CheckLoadouts(ContentSources sources, IReadOnlyList<BotLoadouts.ShipLoadouts> bots)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(bots);
        using var doc = sources.ReadJson(Catalogue.GamePath);
        var root = doc.RootElement;
        var shipNames = root.GetProperty("ships").EnumerateArray().ToDictionary(s => Text(s, "_id"), s => Text(s, "name"), StringComparer.Ordinal);
        var slotTypes = root.GetProperty("projectiles").EnumerateArray().ToDictionary(
            p => Text(p, "_id"), p => p.TryGetProperty("slotType", out var t) && t.ValueKind == JsonValueKind.Number ? t.GetInt32() : 0, StringComparer.Ordinal);
        var weapons = root.GetProperty("modules").EnumerateArray().ToDictionary(
            m => Text(m, "_id"), m => (Name: Text(m, "name"), Detail: Text(m, "moduleDetailId")), StringComparer.Ordinal);

        void Check(string what, string ship, IReadOnlyList<string> fitted)
        {
            for (int slot = 0; slot < fitted.Count; slot++)
            {
                // A placeholder (no projectile record) fits every mount.
                if (!weapons.TryGetValue(fitted[slot], out var weapon) || !slotTypes.TryGetValue(weapon.Detail, out int type))
                {
                    continue;
                }
                int mount = SlotType(ship, slot);
                if (!Fits(mount, type))
                {
                    throw new InvalidDataException(
                        $"{what} of the ship '{ship}' puts '{weapon.Name}' (slot type {type}) on weapon mount {slot}, which takes slot type {mount}.");
                }
            }
        }

        if (sources.Exists(EconomyPath))
        {
            using var economy = sources.ReadJson(EconomyPath);
            var start = economy.RootElement.GetProperty("newCharacter");
            string ship = shipNames.GetValueOrDefault(Text(start, "shipId"), "");
            var fitted = start.GetProperty("weapons").EnumerateArray().Select(w => w.GetString() ?? "").ToList();
            Check("The new character's shipset", ship, fitted);
        }
        foreach (var ship in bots)
        {
            for (int i = 0; i < ship.Loadouts.Count; i++)
            {
                Check($"Bot loadout {i}", ship.ShipName, ship.Loadouts[i].Weapons);
            }
        }
    }

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
