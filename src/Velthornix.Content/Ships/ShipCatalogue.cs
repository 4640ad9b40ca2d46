using System.Globalization;
using System.Text.Json;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Ships;

/// <summary>
/// What the ship content is made from: each catalogue ship with its template path, class, faction and slot counts,
/// and each module with its template path and type name. <see cref="Read"/> refuses a catalogue whose ships or
/// subsystem modules name no template the ship content makes, naming the record.
/// </summary>
public sealed class ShipCatalogue
{
    /// <summary>The bundle the ship templates are in.</summary>
    public const string ShipsBundle = "ships";

    /// <summary>The bundle the subsystem templates are in.</summary>
    public const string SubsystemsBundle = "subsystems";

    /// <summary>The placeholder ship's name.</summary>
    public const string EmptyShip = "empty-ship";

    private ShipCatalogue(IReadOnlyList<ShipRecord> ships, IReadOnlyList<ModuleRecord> modules)
    {
        Ships = ships;
        Modules = modules;
    }

    /// <summary>Every ship, in catalogue order.</summary>
    public IReadOnlyList<ShipRecord> Ships { get; }

    /// <summary>Every module, in catalogue order.</summary>
    public IReadOnlyList<ModuleRecord> Modules { get; }

    /// <summary>The subsystem modules (not weapons), in catalogue order.</summary>
    public IEnumerable<ModuleRecord> Subsystems => Modules.Where(m => !m.IsWeapon);

    /// <summary>
    /// A ship record: its name, the template name (the file part of its <c>pathToPrefab</c>), class name ("" when
    /// none), faction number (-1 for none), weapon and subsystem slot counts from its fighter record.
    /// </summary>
    public sealed record ShipRecord(string Name, string Template, string ShipClass, int Faction, int WeaponSlots, int SubsystemSlots)
    {
        /// <summary>A special edition of its line (gold trim).</summary>
        public bool IsSpecialEdition => Name.EndsWith("-special-edition", StringComparison.Ordinal);

        /// <summary>The mark number in the name ("...-mk2" is 2); a special edition counts as 4, above every mark of its line.</summary>
        public int Mark
        {
            get
            {
                int at = Name.LastIndexOf("-mk", StringComparison.Ordinal);
                return at >= 0 && int.TryParse(Name.AsSpan(at + 3), NumberStyles.None, CultureInfo.InvariantCulture, out int mark)
                    ? mark
                    : IsSpecialEdition ? 4 : 1;
            }
        }
    }

    /// <summary>A module record: its name, the template name (the file part of its <c>pathToPrefab</c>), type name and weapon flag.</summary>
    public sealed record ModuleRecord(string Name, string Template, string ModuleType, bool IsWeapon);

    /// <summary>Reads and checks the catalogue.</summary>
    /// <exception cref="InvalidDataException">
    /// The catalogue lacks a field the ship content needs, a ship's or subsystem's template path is missing or not in
    /// its bundle, or a ship's fighter record is missing; the message names the record.
    /// </exception>
    public static ShipCatalogue Read(ContentSources sources)
    {
        using var doc = sources.ReadJson(Catalogue.GamePath);
        var root = doc.RootElement;
        try
        {
            var classes = Table(root, "shipclasses", optional: true);
            var fighters = Table(root, "shipfighters", optional: false);
            var types = Table(root, "mouduletypes", optional: false);
            var ships = new List<ShipRecord>();
            foreach (var s in root.GetProperty("ships").EnumerateArray())
            {
                string name = Text(s, "name") ?? throw new InvalidDataException($"A ship of '{Catalogue.GamePath}' has no name.");
                string template = TemplateName(name, "ship", Text(s, "pathToPrefab"), ShipsBundle);
                string fighterId = Text(s, "shipFighterId") ?? "";
                if (!fighters.TryGetValue(fighterId, out var fighter))
                {
                    throw new InvalidDataException($"The ship '{name}' names the fighter record '{fighterId}', which the catalogue does not have.");
                }
                string shipClass = classes.TryGetValue(Text(s, "shipClassId") ?? "", out var c) ? Text(c, "name") ?? "" : "";
                int faction = s.TryGetProperty("fraction", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetInt32() : -1;
                ships.Add(new ShipRecord(name, template, shipClass, faction, Int(fighter, "weaponSlots"), Int(fighter, "subsystemSlots")));
            }
            var modules = new List<ModuleRecord>();
            foreach (var m in root.GetProperty("modules").EnumerateArray())
            {
                string name = Text(m, "name") ?? throw new InvalidDataException($"A module of '{Catalogue.GamePath}' has no name.");
                bool weapon = m.TryGetProperty("isWeapon", out var w) && w.ValueKind == JsonValueKind.True;
                string type = types.TryGetValue(Text(m, "moduleTypeId") ?? "", out var t) ? Text(t, "name") ?? "" : "";
                // Weapon templates are the weapons content's; only the subsystems' paths are checked here.
                string template = weapon
                    ? (Text(m, "pathToPrefab") ?? "").Split('/')[^1]
                    : TemplateName(name, "subsystem module", Text(m, "pathToPrefab"), SubsystemsBundle);
                modules.Add(new ModuleRecord(name, template, type, weapon));
            }
            return new ShipCatalogue(ships, modules);
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"The catalogue '{Catalogue.GamePath}' lacks a field the ship content needs: {ex.Message}", ex);
        }
    }

    // The asset name of a "bundle/asset" template path, which must be in the bundle the content makes.
    private static string TemplateName(string record, string kind, string? path, string bundle)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw new InvalidDataException($"The {kind} '{record}' has no template path (pathToPrefab).");
        }
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string asset = slash > 0 ? path[(slash + 1)..] : "";
        if (slash <= 0 || path[..slash] != bundle || ContentName.CheckSingleName(asset) is not null)
        {
            throw new InvalidDataException($"The {kind} '{record}' has the template path '{path}', which names no template of the bundle \"{bundle}\".");
        }
        return asset;
    }

    private static Dictionary<string, JsonElement> Table(JsonElement root, string key, bool optional)
    {
        var table = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!root.TryGetProperty(key, out var array) && optional)
        {
            return table;
        }
        foreach (var e in (array.ValueKind == JsonValueKind.Undefined ? root.GetProperty(key) : array).EnumerateArray())
        {
            table[e.GetProperty("_id").GetString()!] = e;
        }
        return table;
    }

    private static string? Text(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int Int(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
}
