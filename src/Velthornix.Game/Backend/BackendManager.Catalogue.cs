using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Backend;

// The catalogue tables, keyed by _id, and their lookups. Tables are only ever replaced as a whole.
public partial class BackendManager
{
    private static readonly WorldLocal<CatalogueTables> s_tables = new(static () => new CatalogueTables());

    private static CatalogueTables Tables => s_tables.Value;

    /// <summary>
    /// Replaces the 17 catalogue tables by new ones filled from <paramref name="inputGameData"/>. The ship classes may be
    /// absent (the table is then empty); every other array must be present, every element must have an <c>_id</c> and
    /// no id may repeat within an array. On failure nothing is replaced: lookups keep seeing the previous catalogue.
    /// </summary>
    /// <exception cref="InvalidDataException">The record breaks one of the rules above.</exception>
    public static void LoadLocalFullGameData(HttpFullGameData inputGameData)
    {
        ArgumentNullException.ThrowIfNull(inputGameData);
        var n_ranks = Fill(nameof(HttpFullGameData.ranks), inputGameData.ranks, false, x => x._id);
        var n_currencies = Fill(nameof(HttpFullGameData.currencies), inputGameData.currencies, false, x => x._id);
        var n_ships = Fill(nameof(HttpFullGameData.ships), inputGameData.ships, false, x => x._id);
        var n_shipclasses = Fill(nameof(HttpFullGameData.shipclasses), inputGameData.shipclasses, true, x => x._id);
        var n_shipfighters = Fill(nameof(HttpFullGameData.shipfighters), inputGameData.shipfighters, false, x => x._id);
        var n_shipphysicalbasedmodels = Fill(nameof(HttpFullGameData.shipphysicalbasedmodels), inputGameData.shipphysicalbasedmodels, false, x => x._id);
        var n_modules = Fill(nameof(HttpFullGameData.modules), inputGameData.modules, false, x => x._id);
        var n_moduletypes = Fill(nameof(HttpFullGameData.mouduletypes), inputGameData.mouduletypes, false, x => x._id);
        var n_projectiles = Fill(nameof(HttpFullGameData.projectiles), inputGameData.projectiles, false, x => x._id);
        var n_afterburnerInjectors = Fill(nameof(HttpFullGameData.afterburnerinjectors), inputGameData.afterburnerinjectors, false, x => x._id);
        var n_engineInjectors = Fill(nameof(HttpFullGameData.engineinjectors), inputGameData.engineinjectors, false, x => x._id);
        var n_hulloptimizations = Fill(nameof(HttpFullGameData.hulloptimizations), inputGameData.hulloptimizations, false, x => x._id);
        var n_thrustersInjectors = Fill(nameof(HttpFullGameData.thrustersinjectors), inputGameData.thrustersinjectors, false, x => x._id);
        var n_shieldextenders = Fill(nameof(HttpFullGameData.shieldextenders), inputGameData.shieldextenders, false, x => x._id);
        var n_shieldrechargers = Fill(nameof(HttpFullGameData.shieldrechargers), inputGameData.shieldrechargers, false, x => x._id);
        var n_radars = Fill(nameof(HttpFullGameData.radars), inputGameData.radars, false, x => x._id);
        var n_sightingsystems = Fill(nameof(HttpFullGameData.sightingsystems), inputGameData.sightingsystems, false, x => x._id);

        Tables.m_ranks = n_ranks;
        Tables.m_currencies = n_currencies;
        Tables.m_ships = n_ships;
        Tables.m_shipclasses = n_shipclasses;
        Tables.m_shipfighters = n_shipfighters;
        Tables.m_shipphysicalbasedmodels = n_shipphysicalbasedmodels;
        Tables.m_modules = n_modules;
        Tables.m_moduletypes = n_moduletypes;
        Tables.m_projectiles = n_projectiles;
        Tables.m_afterburnerInjectors = n_afterburnerInjectors;
        Tables.m_engineInjectors = n_engineInjectors;
        Tables.m_hulloptimizations = n_hulloptimizations;
        Tables.m_thrustersInjectors = n_thrustersInjectors;
        Tables.m_shieldextenders = n_shieldextenders;
        Tables.m_shieldrechargers = n_shieldrechargers;
        Tables.m_radars = n_radars;
        Tables.m_sightingsystems = n_sightingsystems;
        Tables.reportedMisses.Clear();
    }

    /// <summary>
    /// Replaces the description tables: languages by name, descriptions by code and by id. On failure (a missing
    /// array or element, a repeated name, code or id) nothing is replaced.
    /// </summary>
    /// <exception cref="InvalidDataException">The record breaks one of the rules above.</exception>
    public static void LoadLocalDescriptionData(HttpDescriptionData inputDescriptionData)
    {
        ArgumentNullException.ThrowIfNull(inputDescriptionData);
        var languages = Fill(nameof(HttpDescriptionData.languages), inputDescriptionData.languages, false, x => x.name);
        var withCode = Fill(nameof(HttpDescriptionData.descriptions), inputDescriptionData.descriptions, false, x => x.descriptionCode);
        var byId = Fill(nameof(HttpDescriptionData.descriptions), inputDescriptionData.descriptions, false, x => x._id);
        Tables.m_languages = languages;
        Tables.m_descriptionsWithCode = withCode;
        Tables.m_descriptions = byId;
    }

    /// <summary>The Rank record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpRank GetRank(string? id) => Lookup(Tables.m_ranks, nameof(Tables.m_ranks), id);

    /// <summary>The Currency record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpCurrency GetCurrency(string? id) => Lookup(Tables.m_currencies, nameof(Tables.m_currencies), id);

    /// <summary>The ShipFighter record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpShipFighter GetShipFighter(string? id) => Lookup(Tables.m_shipfighters, nameof(Tables.m_shipfighters), id);

    /// <summary>The ShipPhysicalBasedModel record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpShipPhysicalBasedModel GetShipPhysicalBasedModel(string? id) => Lookup(Tables.m_shipphysicalbasedmodels, nameof(Tables.m_shipphysicalbasedmodels), id);

    /// <summary>The Module record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpModule GetModule(string? id) => Lookup(Tables.m_modules, nameof(Tables.m_modules), id);

    /// <summary>The Projectile record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpProjectile GetProjectile(string? id) => Lookup(Tables.m_projectiles, nameof(Tables.m_projectiles), id);

    /// <summary>The AfterburnerInjector record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpAfterburnerInjector GetAfterburnerInjector(string? id) => Lookup(Tables.m_afterburnerInjectors, nameof(Tables.m_afterburnerInjectors), id);

    /// <summary>The EngineInjector record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpEngineInjector GetEngineInjector(string? id) => Lookup(Tables.m_engineInjectors, nameof(Tables.m_engineInjectors), id);

    /// <summary>The HullOptimization record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpHullOptimization GetHullOptimization(string? id) => Lookup(Tables.m_hulloptimizations, nameof(Tables.m_hulloptimizations), id);

    /// <summary>The ThrustersInjector record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpThrustersInjector GetThrustersInjector(string? id) => Lookup(Tables.m_thrustersInjectors, nameof(Tables.m_thrustersInjectors), id);

    /// <summary>The ShieldExtender record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpShieldExtender GetShieldExtender(string? id) => Lookup(Tables.m_shieldextenders, nameof(Tables.m_shieldextenders), id);

    /// <summary>The ShieldRecharger record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpShieldRecharger GetShieldRecharger(string? id) => Lookup(Tables.m_shieldrechargers, nameof(Tables.m_shieldrechargers), id);

    /// <summary>The Radar record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpRadar GetRadar(string? id) => Lookup(Tables.m_radars, nameof(Tables.m_radars), id);

    /// <summary>The SightingSystem record with that id; an empty record for an empty id, and for an unknown one after a warning (once per id while this catalogue is loaded).</summary>
    public static HttpSightingSystem GetSightingSystem(string? id) => Lookup(Tables.m_sightingsystems, nameof(Tables.m_sightingsystems), id);

    /// <summary>The ship with that id; an empty record for an empty id, and for an unknown one after an error-level log (once per id while this catalogue is loaded).</summary>
    public static HttpShip GetShip(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return new HttpShip();
        }
        if (Tables.m_ships.TryGetValue(id, out var ship))
        {
            return ship;
        }
        if (Tables.FirstMiss(nameof(Tables.m_ships), id))
        {
            s_log.Error(nameof(Tables.m_ships) + " does not contain item " + id);
        }
        return new HttpShip();
    }

    /// <summary>The ship class with that id; none for an empty id, and none after a warning for an unknown one.</summary>
    public static HttpShipClass? GetShipClass(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }
        if (Tables.m_shipclasses.TryGetValue(id, out var shipClass))
        {
            return shipClass;
        }
        if (Tables.FirstMiss(nameof(Tables.m_shipclasses), id))
        {
            s_log.Warning(nameof(Tables.m_ships) + " does not contain class " + id);
        }
        return null;
    }

    /// <summary>The module type with that id; an empty record after a warning for an unknown id (the empty text included).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="id"/> is null.</exception>
    public static HttpModuleType GetModuleType(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (Tables.m_moduletypes.TryGetValue(id, out var type))
        {
            return type;
        }
        if (Tables.FirstMiss(nameof(Tables.m_moduletypes), id))
        {
            s_log.Warning("m_mouduletypes does not contain item " + id);
        }
        return new HttpModuleType();
    }

    /// <summary>The language of that name; an empty record after a warning for an unknown name (the empty text included).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    public static HttpLanguage GetLanguage(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Tables.m_languages.TryGetValue(name, out var language))
        {
            return language;
        }
        s_log.Warning(nameof(Tables.m_languages) + " does not contain item " + name);
        return new HttpLanguage();
    }

    /// <summary>
    /// The rank an experience value holds: of the ranks by ascending threshold, the last whose threshold is strictly
    /// below <paramref name="exp"/>, else the first. A threshold is reached only when exceeded.
    /// </summary>
    /// <exception cref="InvalidOperationException">The catalogue has no ranks.</exception>
    public static HttpRank GetRank(int exp)
    {
        var ranks = Tables.m_ranks.Values.OrderBy(r => r.exp).ToList();
        if (ranks.Count == 0)
        {
            throw new InvalidOperationException("The catalogue has no ranks.");
        }
        var answer = ranks[0];
        foreach (var rank in ranks)
        {
            if (rank.exp < exp)
            {
                answer = rank;
            }
        }
        return answer;
    }

    /// <summary>The rank whose number is one more than <paramref name="currentRank"/>'s; the given rank for "5" or when none is found.</summary>
    /// <exception cref="FormatException">The given rank's name is not a decimal number.</exception>
    public static HttpRank GetNextRank(HttpRank currentRank)
    {
        ArgumentNullException.ThrowIfNull(currentRank);
        if (currentRank.name == "5")
        {
            return currentRank;
        }
        int next = int.Parse(currentRank.name ?? "", System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture) + 1;
        foreach (var rank in Tables.m_ranks.Values)
        {
            if (int.TryParse(rank.name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) && n == next)
            {
                return rank;
            }
        }
        return currentRank;
    }

    /// <summary>Every ship, by currency id (as text), then price; placeholders included.</summary>
    public static List<HttpShip> GetAllShips() => Ordered(Tables.m_ships.Values, s => s.currencyId, s => s.price);

    /// <summary>The weapon modules, by currency id (as text), then price; placeholders included.</summary>
    public static List<HttpModule> GetWeaponModules() => Ordered(Tables.m_modules.Values.Where(m => m.isWeapon), m => m.currencyId, m => m.price);

    /// <summary>The subsystem modules, by currency id (as text), then price; placeholders included.</summary>
    public static List<HttpModule> GetSubsystemModules() => Ordered(Tables.m_modules.Values.Where(m => !m.isWeapon), m => m.currencyId, m => m.price);

    private static List<T> Ordered<T>(IEnumerable<T> items, Func<T, string?> currency, Func<T, int> price) =>
        items.OrderBy(currency, StringComparer.Ordinal).ThenBy(price).ToList();

    private static T Lookup<T>(Dictionary<string, T> table, string tableName, string? id) where T : new()
    {
        if (string.IsNullOrEmpty(id))
        {
            return new T();
        }
        if (table.TryGetValue(id, out var record))
        {
            return record;
        }
        if (Tables.FirstMiss(tableName, id))
        {
            s_log.Warning(tableName + " does not contain item " + id);
        }
        return new T();
    }

    private static Dictionary<string, T> Fill<T>(string arrayName, T[]? items, bool optional, Func<T, string?> key) where T : class
    {
        var table = new Dictionary<string, T>(StringComparer.Ordinal);
        if (items is null)
        {
            return optional ? table : throw new InvalidDataException($"The catalogue has no \"{arrayName}\" array.");
        }
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i] ?? throw new InvalidDataException($"Element {i} of \"{arrayName}\" is null.");
            string? id = key(item);
            if (string.IsNullOrEmpty(id))
            {
                throw new InvalidDataException($"Element {i} of \"{arrayName}\" has no key.");
            }
            if (!table.TryAdd(id, item))
            {
                throw new InvalidDataException($"\"{arrayName}\" holds \"{id}\" twice.");
            }
        }
        return table;
    }

    // The tables of one world's client.
    private sealed class CatalogueTables
    {
        public Dictionary<string, HttpRank> m_ranks = new(StringComparer.Ordinal);
        public Dictionary<string, HttpCurrency> m_currencies = new(StringComparer.Ordinal);
        public Dictionary<string, HttpShip> m_ships = new(StringComparer.Ordinal);
        public Dictionary<string, HttpShipClass> m_shipclasses = new(StringComparer.Ordinal);
        public Dictionary<string, HttpShipFighter> m_shipfighters = new(StringComparer.Ordinal);
        public Dictionary<string, HttpShipPhysicalBasedModel> m_shipphysicalbasedmodels = new(StringComparer.Ordinal);
        public Dictionary<string, HttpModuleType> m_moduletypes = new(StringComparer.Ordinal);
        public Dictionary<string, HttpModule> m_modules = new(StringComparer.Ordinal);
        public Dictionary<string, HttpProjectile> m_projectiles = new(StringComparer.Ordinal);
        public Dictionary<string, HttpAfterburnerInjector> m_afterburnerInjectors = new(StringComparer.Ordinal);
        public Dictionary<string, HttpEngineInjector> m_engineInjectors = new(StringComparer.Ordinal);
        public Dictionary<string, HttpHullOptimization> m_hulloptimizations = new(StringComparer.Ordinal);
        public Dictionary<string, HttpThrustersInjector> m_thrustersInjectors = new(StringComparer.Ordinal);
        public Dictionary<string, HttpShieldExtender> m_shieldextenders = new(StringComparer.Ordinal);
        public Dictionary<string, HttpShieldRecharger> m_shieldrechargers = new(StringComparer.Ordinal);
        public Dictionary<string, HttpRadar> m_radars = new(StringComparer.Ordinal);
        public Dictionary<string, HttpSightingSystem> m_sightingsystems = new(StringComparer.Ordinal);

        public Dictionary<string, HttpLanguage> m_languages = new(StringComparer.Ordinal);
        public Dictionary<string, HttpDescription> m_descriptionsWithCode = new(StringComparer.Ordinal);
        public Dictionary<string, HttpDescription> m_descriptions = new(StringComparer.Ordinal);

        // The ids each catalogue table has already reported missing since the catalogue was last loaded: a screen
        // that re-evaluates a shipset every frame logs an unknown id once, not every frame.
        public readonly HashSet<(string Table, string Id)> reportedMisses = [];

        public bool FirstMiss(string table, string id) => reportedMisses.Add((table, id));
    }
}
