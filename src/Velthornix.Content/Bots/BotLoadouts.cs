using System.Globalization;
using System.Text.Json;
using Velthornix.Content.Sources;

namespace Velthornix.Content.Bots;

/// <summary>
/// The bot loadouts of every catalogue ship, made from the catalogue alone: for a ship of rank R, guns and
/// subsystems of rank R or lower, the best first (guns by damage per second, subsystems by rank). Two loadouts per ship (guns, then another gun with missiles in the
/// last slot), and a third with a third gun for ships with two weapon slots or more.
/// </summary>
/// <remarks>Placeholders and special editions never go into a loadout. The result is a function of the catalogue.</remarks>
public static class BotLoadouts
{
    /// <summary>One loadout: module ids by weapon slot and by subsystem slot.</summary>
    public sealed record Loadout(IReadOnlyList<string> Weapons, IReadOnlyList<string> Subsystems);

    /// <summary>A ship's loadouts.</summary>
    public sealed record ShipLoadouts(string ShipName, IReadOnlyList<Loadout> Loadouts);

    private sealed record Module(string Id, string Name, string Type, int Rank, bool IsWeapon, int SlotType, int Order, double Dps);

    // The subsystem kinds after the radar and the sight, in the order each loadout fills the remaining slots. Bots
    // meet bots: what turns and closes (thrusters, engine, a lighter hull) comes before what only prolongs a duel
    // (shield extenders and rechargers), so their fights end.
    private static readonly string[][] s_subsystemOrders =
    [
        ["thrustersinjector", "engineinjector", "hulloptimization", "afterburnerinjector", "shieldextender", "shieldrecharger"],
        ["hulloptimization", "thrustersinjector", "afterburnerinjector", "engineinjector", "shieldrecharger", "shieldextender"],
        ["engineinjector", "afterburnerinjector", "thrustersinjector", "hulloptimization", "shieldextender", "shieldrecharger"],
    ];

    /// <summary>The loadouts of every catalogue ship, in catalogue order.</summary>
    /// <exception cref="InvalidDataException">The catalogue lacks a field the loadouts need.</exception>
    public static IReadOnlyList<ShipLoadouts> Build(ContentSources sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        using var doc = sources.ReadJson(Catalogue.GamePath);
        try
        {
            return Build(doc.RootElement);
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"The catalogue '{Catalogue.GamePath}' lacks a field the bot loadouts need: {ex.Message}", ex);
        }
    }

    private static List<ShipLoadouts> Build(JsonElement root)
    {
        var ranks = root.GetProperty("ranks").EnumerateArray().ToDictionary(
            r => Text(r, "_id"), r => int.Parse(Text(r, "name"), NumberStyles.Integer, CultureInfo.InvariantCulture), StringComparer.Ordinal);
        var types = root.GetProperty("mouduletypes").EnumerateArray().ToDictionary(t => Text(t, "_id"), t => Text(t, "name"), StringComparer.Ordinal);
        var slotTypes = root.GetProperty("projectiles").EnumerateArray().ToDictionary(
            p => Text(p, "_id"), p => p.TryGetProperty("slotType", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetInt32() : 0, StringComparer.Ordinal);
        var dps = root.GetProperty("projectiles").EnumerateArray().ToDictionary(p => Text(p, "_id"), Dps, StringComparer.Ordinal);
        var fighters = root.GetProperty("shipfighters").EnumerateArray().ToDictionary(
            f => Text(f, "_id"), f => (Weapons: f.GetProperty("weaponSlots").GetInt32(), Subsystems: f.GetProperty("subsystemSlots").GetInt32()), StringComparer.Ordinal);
        var modules = root.GetProperty("modules").EnumerateArray().Select((m, i) => new Module(
            Text(m, "_id"),
            Text(m, "name"),
            types.GetValueOrDefault(Text(m, "moduleTypeId"), ""),
            ranks.GetValueOrDefault(Text(m, "rankId"), 1),
            m.GetProperty("isWeapon").GetBoolean(),
            slotTypes.GetValueOrDefault(Text(m, "moduleDetailId"), 0),
            i,
            dps.GetValueOrDefault(Text(m, "moduleDetailId"), 0)))
            .Where(m => m.Name is not ("empty-weapon" or "empty-subsystem") && !m.Name.EndsWith("special-edition", StringComparison.Ordinal))
            .ToList();

        var result = new List<ShipLoadouts>();
        foreach (var ship in root.GetProperty("ships").EnumerateArray())
        {
            string name = Text(ship, "name");
            int rank = ranks.GetValueOrDefault(Text(ship, "rankId"), 1);
            var slots = fighters.GetValueOrDefault(Text(ship, "shipFighterId"));
            result.Add(new ShipLoadouts(name, ForShip(modules, rank, slots.Weapons, slots.Subsystems)));
        }
        return result;
    }

    private static List<Loadout> ForShip(List<Module> modules, int rank, int weaponSlots, int subsystemSlots)
    {
        // Guns fit every mounting point, the hardest-hitting of the ship's rank first; missiles go last.
        var guns = modules.Where(m => m.IsWeapon && m.Type == "projectile" && m.SlotType == 0 && m.Rank <= rank)
            .OrderByDescending(m => m.Dps).ThenBy(m => m.Order).ToList();
        var launchers = Best(modules, rank, m => m.IsWeapon && m.Type == "launcher");
        int count = weaponSlots >= 2 ? 3 : 2;
        var loadouts = new List<Loadout>();
        for (int k = 0; k < count; k++)
        {
            var weapons = new List<string>();
            for (int slot = 0; slot < weaponSlots && guns.Count > 0; slot++)
            {
                bool missiles = k == 1 && slot == weaponSlots - 1 && weaponSlots >= 2 && launchers.Count > 0;
                weapons.Add(missiles ? launchers[0].Id : guns[k % guns.Count].Id);
            }
            loadouts.Add(new Loadout(weapons, Subsystems(modules, rank, subsystemSlots, s_subsystemOrders[k])));
        }
        return loadouts;
    }

    private static List<string> Subsystems(List<Module> modules, int rank, int slots, string[] order)
    {
        var kinds = new List<string> { "radar", "sightingSystem" };
        kinds.AddRange(order);
        var ids = new List<string>();
        foreach (var kind in kinds)
        {
            if (ids.Count == slots)
            {
                break;
            }
            var best = Best(modules, rank, m => !m.IsWeapon && m.Type == kind);
            if (best.Count > 0)
            {
                ids.Add(best[0].Id);
            }
        }
        return ids;
    }

    // The modules that pass, of the ship's rank or lower: highest rank first, then catalogue order.
    private static List<Module> Best(List<Module> modules, int rank, Func<Module, bool> filter) =>
        modules.Where(m => filter(m) && m.Rank <= rank).OrderByDescending(m => m.Rank).ThenBy(m => m.Order).ToList();

    private static string Text(JsonElement e, string name) => e.GetProperty(name).GetString() ?? "";

    // A gun's damage per second: its mean damage over the time between two shots.
    private static double Dps(JsonElement p)
    {
        double min = p.TryGetProperty("damageMin", out var a) && a.ValueKind == JsonValueKind.Number ? a.GetDouble() : 0;
        double max = p.TryGetProperty("damageMax", out var b) && b.ValueKind == JsonValueKind.Number ? b.GetDouble() : 0;
        double cadence = p.TryGetProperty("tempOfFire", out var t) && t.ValueKind == JsonValueKind.Number ? t.GetDouble() : 0;
        return cadence > 0 ? (min + max) / 2 / cadence : 0;
    }
}
