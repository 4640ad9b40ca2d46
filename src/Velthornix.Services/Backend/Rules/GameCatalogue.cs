using System.Text.Json;

namespace Velthornix.Services.Backend.Rules;

/// <summary>A rank: the experience from which it holds (exclusive) and its name.</summary>
public sealed record CatalogueRank(string Id, string Name, int Exp);

/// <summary>The catalogue facts that a ship purchase is checked against.</summary>
public sealed record CatalogueShip(
    string Id, string Name, string CurrencyId, int Price, string RankId, int Fraction, int Score, int WeaponSlots, int SubsystemSlots);

/// <summary>The catalogue facts that fitting and selling a module are checked against.</summary>
/// <remarks><see cref="SlotType"/>: the weapon slot type of a weapon's projectile (0 gun turret, 1 missiles, 2 automatic
/// turret, 3 heavy turret); -1 for a subsystem or a weapon without a projectile record.</remarks>
public sealed record CatalogueModule(
    string Id, string Name, string TypeName, bool IsWeapon, string CurrencyId, int Price, string RankId, int SlotType = -1)
{
    /// <summary>Whether this is one of the empty-slot placeholders.</summary>
    public bool IsPlaceholder => Id is CatalogueIds.EmptyWeaponId or CatalogueIds.EmptySubsystemId;
}

/// <summary>
/// The game catalogue as the server reads it: the served JSON text unchanged, plus the lookups that the purchase,
/// sale and fitting rules need. Loaded once at start.
/// </summary>
public sealed class GameCatalogue
{
    private readonly Dictionary<string, CatalogueRank> _ranks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _currencyNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CatalogueShip> _ships = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CatalogueModule> _modules = new(StringComparer.Ordinal);
    private readonly List<CatalogueRank> _ranksByExp;
    private readonly HashSet<string> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int[]> _mounts = new(StringComparer.Ordinal);

    /// <summary>The slot type of a mount that takes any weapon.</summary>
    public const int AnySlot = -1;

    private GameCatalogue(JsonElement root, JsonElement? mounts)
    {
        foreach (var r in Array(root, "ranks"))
        {
            var rank = new CatalogueRank(Text(r, "_id"), Text(r, "name"), r.GetProperty("exp").GetInt32());
            _ranks.Add(rank.Id, rank);
        }

        _ranksByExp = _ranks.Values.OrderBy(r => r.Exp).ToList();
        if (_ranksByExp.Count == 0)
        {
            throw new InvalidDataException("The catalogue has no ranks.");
        }

        foreach (var c in Array(root, "currencies"))
        {
            _currencyNames.Add(Text(c, "_id"), Text(c, "name"));
        }

        var fighters = Array(root, "shipfighters").ToDictionary(
            f => Text(f, "_id"), f => (f.GetProperty("weaponSlots").GetInt32(), f.GetProperty("subsystemSlots").GetInt32()));
        foreach (var s in Array(root, "ships"))
        {
            var (weapons, subsystems) = fighters[Text(s, "shipFighterId")];
            var ship = new CatalogueShip(
                Text(s, "_id"), Text(s, "name"), Text(s, "currencyId"), s.GetProperty("price").GetInt32(), Text(s, "rankId"),
                Int(s, "fraction"), Int(s, "score"), weapons, subsystems);
            _ships.Add(ship.Id, ship);
            AddTemplate(s);
        }

        var typeNames = Array(root, "mouduletypes").ToDictionary(t => Text(t, "_id"), t => Text(t, "name"));
        var slotTypes = root.TryGetProperty("projectiles", out var projectiles)
            ? projectiles.EnumerateArray().ToDictionary(p => Text(p, "_id"), p => Int(p, "slotType"))
            : [];
        foreach (var m in Array(root, "modules"))
        {
            bool weapon = m.GetProperty("isWeapon").GetBoolean();
            var module = new CatalogueModule(
                Text(m, "_id"), Text(m, "name"), typeNames[Text(m, "moduleTypeId")], weapon,
                Text(m, "currencyId"), m.GetProperty("price").GetInt32(), Text(m, "rankId"),
                weapon && slotTypes.TryGetValue(Text(m, "moduleDetailId"), out var slotType) ? slotType : AnySlot);
            _modules.Add(module.Id, module);
            AddTemplate(m);
        }

        foreach (var id in _ships.Values.Select(s => s.CurrencyId).Concat(_modules.Values.Select(m => m.CurrencyId)))
        {
            if (!_currencyNames.ContainsKey(id))
            {
                throw new InvalidDataException($"The catalogue names an unknown currency {id}.");
            }
        }

        if (mounts is { } m2 && m2.TryGetProperty("ships", out var byShip) && byShip.ValueKind == JsonValueKind.Object)
        {
            foreach (var ship in byShip.EnumerateObject())
            {
                _mounts[ship.Name] = ship.Value.EnumerateArray().Select(v => v.GetInt32()).ToArray();
            }
        }
        else if (mounts is not null)
        {
            throw new InvalidDataException("The weapon mounts have no \"ships\" object.");
        }
    }

    /// <summary>
    /// The slot type that mount <paramref name="slot"/> of the ship <paramref name="shipId"/> takes
    /// (<c>catalogue/mounts.json</c>, by ship name); <see cref="AnySlot"/> for a ship or slot it does not list.
    /// </summary>
    public int MountSlotType(string? shipId, int slot) =>
        Ship(shipId) is { } ship && _mounts.TryGetValue(ship.Name, out var slots) && slot >= 0 && slot < slots.Length ? slots[slot] : AnySlot;

    /// <summary>Whether a weapon fits mount <paramref name="slot"/> of the ship: the mount takes any weapon or the weapon's slot type.</summary>
    public bool FitsMount(string? shipId, int slot, CatalogueModule weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        int mount = MountSlotType(shipId, slot);
        return !weapon.IsWeapon || mount == AnySlot || mount == weapon.SlotType;
    }

    /// <summary>The object templates the ships and modules name (their <c>pathToPrefab</c>).</summary>
    public IReadOnlySet<string> Templates => _templates;

    /// <summary>The catalogue's ranks, by ascending experience threshold.</summary>
    public IReadOnlyList<CatalogueRank> RanksByExp => _ranksByExp;

    /// <summary>Parses a catalogue text.</summary>
    /// <exception cref="InvalidDataException">A table is missing or refers to a record that does not exist.</exception>
    public static GameCatalogue Parse(string json, string? mountsJson = null)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            using var mounts = mountsJson is null ? null : JsonDocument.Parse(mountsJson);
            return new GameCatalogue(document.RootElement, mounts?.RootElement);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or JsonException or ArgumentException)
        {
            throw new InvalidDataException("The catalogue does not hold the tables the server needs: " + e.Message, e);
        }
    }

    /// <summary>The ship with the given id, or null.</summary>
    public CatalogueShip? Ship(string? id) => id is not null && _ships.TryGetValue(id, out var s) ? s : null;

    /// <summary>The first ship with the given catalogue name, or null.</summary>
    public CatalogueShip? ShipByName(string name) => _ships.Values.FirstOrDefault(s => s.Name == name);

    /// <summary>The module with the given id, or null.</summary>
    public CatalogueModule? Module(string? id) => id is not null && _modules.TryGetValue(id, out var m) ? m : null;

    /// <summary>The name of a currency id ("CR", "CRY", "EXP"), or null.</summary>
    public string? CurrencyName(string id) => _currencyNames.TryGetValue(id, out var n) ? n : null;

    /// <summary>The id of the currency with the given name.</summary>
    public string CurrencyId(string name) => _currencyNames.First(p => p.Value == name).Key;

    /// <summary>The rank with the given id, or null.</summary>
    public CatalogueRank? Rank(string id) => _ranks.TryGetValue(id, out var r) ? r : null;

    /// <summary>
    /// The rank that an experience value holds: the last rank whose threshold lies strictly below it, or the first rank
    /// when none does (so the threshold itself still belongs to the rank below).
    /// </summary>
    public CatalogueRank RankForExp(double exp)
    {
        var result = _ranksByExp[0];
        foreach (var rank in _ranksByExp)
        {
            if (rank.Exp < exp)
            {
                result = rank;
            }
        }

        return result;
    }

    /// <summary>Whether a player with this experience may use an item of the given rank.</summary>
    public bool RankReached(double exp, string itemRankId)
    {
        var needed = Rank(itemRankId);
        return needed is null || RankForExp(exp).Exp >= needed.Exp;
    }

    private void AddTemplate(JsonElement e)
    {
        if (e.TryGetProperty("pathToPrefab", out var path) && path.ValueKind == JsonValueKind.String && path.GetString() is { Length: > 0 } p)
        {
            _templates.Add(p);
        }
    }

    private static IEnumerable<JsonElement> Array(JsonElement root, string name) => root.GetProperty(name).EnumerateArray();

    private static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
}
