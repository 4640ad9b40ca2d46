/*
 * Measures the time and allocations of turning JSON text into the backend's record types. Setup
 * prepares one text for the catalogue and one for the character before measuring starts, and the
 * benchmark methods only read them, so each invocation of a method decodes the same input. The
 * catalogue text may come from disk or from generated records, so results taken with different
 * sources are not comparable; the character text is generated in both cases. One benchmark also
 * passes the decoded catalogue to BackendManager, and its difference from the plain catalogue
 * decode shows the cost of loading.
 */
using BenchmarkDotNet.Attributes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// Decoding the backend's two largest answers: the catalogue (start-up and every catalogue fetch) and the full
/// character record. The shipped catalogue is used when it is found beside the repository; otherwise one of the same
/// shape and size is generated.
/// </summary>
[MemoryDiagnoser]
public class DecodeBenchmark
{
    /// <summary>
    /// Kept as text rather than as decoded records, so file reading and encoding stay outside the
    /// measured methods.
    /// </summary>
    private string _catalogue = "";
    private string _fullCharacter = "";

    /// <summary>
    /// BenchmarkDotNet runs this before the measured invocations and leaves it out of their time,
    /// so the directory search and the encoding do not affect the results.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        // Only a null from the search leads to the generated catalogue. A file that exists but
        // cannot be read throws here and fails the set-up.
        _catalogue = FindShippedCatalogue() ?? BackendJson.Encode(GeneratedCatalogue());
        _fullCharacter = BackendJson.Encode(GeneratedFullCharacter());
    }

    // Results are returned as object: the generated benchmark project sees only this assembly's own types.
    [Benchmark]
    public object? DecodeCatalogue() => BackendJson.Decode<HttpFullGameData>(_catalogue);

    /// <summary>
    /// The load repeats within one process, each time with a newly decoded object, so it has to
    /// stay repeatable for the invocations to measure the same work.
    /// </summary>
    [Benchmark]
    public void DecodeAndLoadCatalogue() => BackendManager.LoadLocalFullGameData(BackendJson.Decode<HttpFullGameData>(_catalogue)!);

    /// <summary>
    /// Returning the result lets BenchmarkDotNet consume it, so the JIT cannot drop the decode as
    /// unused.
    /// </summary>
    [Benchmark]
    public object? DecodeFullCharacter() => BackendJson.Decode<HttpFullCharacter>(_fullCharacter);

    private static string? FindShippedCatalogue()
    {
        // Walks upwards because the depth of the running binary's folder can vary. The nearest
        // match wins, and Parent is null at the file system root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "data", "catalogue", "game.json");
            if (File.Exists(path))
            {
                return File.ReadAllText(path);
            }
        }
        return null;
    }

    /// <summary>
    /// Builds a 24-character hexadecimal id: 4 digits of kind, then 20 of n, so Id(10, 31) is
    /// "000a" followed by "0000000000000000001f". Equal arguments give equal ids, which is how one
    /// record refers to another without a lookup.
    /// </summary>
    private static string Id(int kind, int n) => $"{kind:x4}{n:x20}";

    /// <summary>
    /// Nothing here is random, so each run encodes the same catalogue. The modulo wraps references
    /// onto shorter lists: ship 17 gets fighter 2, model 2, rank 2 and currency 1. The rank count
    /// must not exceed the five entries of the exp array, or the index throws. Changing any count
    /// changes the amount of work measured.
    /// </summary>
    private static HttpFullGameData GeneratedCatalogue() => new()
    {
        ranks = Enumerable.Range(0, 5).Select(i => new HttpRank { _id = Id(1, i), exp = new[] { 0, 8000, 68000, 518000, 2718000 }[i], name = (i + 1).ToString() }).ToArray(),
        currencies = new[] { "CRY", "CR", "EXP" }.Select((c, i) => new HttpCurrency { _id = Id(2, i), name = c }).ToArray(),
        ships = Enumerable.Range(0, 19).Select(i => new HttpShip { _id = Id(3, i), name = "ship-" + i, nameId = "n" + i, descriptionId = "d" + i, shipFighterId = Id(4, i % 15), shipPhysicalBasedModelId = Id(5, i % 15), rankId = Id(1, i % 5), currencyId = Id(2, i % 2), price = 6000 * (i + 1), pathToPrefab = "ships/ship-" + i, expMod = 0.2, crMod = 0.14 }).ToArray(),
        shipfighters = Enumerable.Range(0, 15).Select(i => new HttpShipFighter { _id = Id(4, i), name = "f" + i, weaponSlots = 2, subsystemSlots = 6, hullArmor = 1000 + i, shieldCapacity = 500, shieldRecoveryValue = 5.5, onBoardFireResist = 0.1 }).ToArray(),
        shipphysicalbasedmodels = Enumerable.Range(0, 15).Select(i => new HttpShipPhysicalBasedModel { _id = Id(5, i), name = "p" + i, mass = 10, enginePower = 250, forsagePower = 2, forsageTime = 5, maxPitch = 1, maxRoll = 1, maxYaw = 1, pitch = 0.5, roll = 0.5, yaw = 0.5 }).ToArray(),
        mouduletypes = Enumerable.Range(0, 9).Select(i => new HttpModuleType { _id = Id(6, i), name = "type-" + i }).ToArray(),
        modules = Enumerable.Range(0, 72).Select(i => new HttpModule { _id = Id(7, i), name = "module-" + i, nameId = "n", descriptionId = "d", moduleDetailId = Id(8, i), moduleTypeId = Id(6, i % 9), rankId = Id(1, i % 5), currencyId = Id(2, i % 2), price = 1000 * (i + 1), isWeapon = i < 30, pathToPrefab = "weapons/m" + i }).ToArray(),
        projectiles = Enumerable.Range(0, 29).Select(i => new HttpProjectile { _id = Id(8, i), name = "pr" + i, trackingSpeed = 20, dispersion = 1.2, recoilPower = 0.15, cooling = 30, heating = 3, overHeating = 100, rechargeTime = 4, tempOfFire = 0.14, preparationTime = 1, chargeCount = 120, mass = 2, pathToCharge = "charges/c" + i }).ToArray(),
        afterburnerinjectors = Enumerable.Range(0, 4).Select(i => new HttpAfterburnerInjector { _id = Id(9, i), boostFactor = 0.1, mass = 1 }).ToArray(),
        engineinjectors = Enumerable.Range(0, 5).Select(i => new HttpEngineInjector { _id = Id(10, i), boostFactor = 0.1, mass = 1 }).ToArray(),
        hulloptimizations = Enumerable.Range(0, 4).Select(i => new HttpHullOptimization { _id = Id(11, i), massFactor = 0.1, mass = 1 }).ToArray(),
        thrustersinjectors = Enumerable.Range(0, 5).Select(i => new HttpThrustersInjector { _id = Id(12, i), boostFactor = 0.1, mass = 1 }).ToArray(),
        shieldextenders = Enumerable.Range(0, 5).Select(i => new HttpShieldExtender { _id = Id(13, i), shield = 100, mass = 1 }).ToArray(),
        shieldrechargers = Enumerable.Range(0, 4).Select(i => new HttpShieldRecharger { _id = Id(14, i), boostFactor = 0.1, mass = 1 }).ToArray(),
        radars = Enumerable.Range(0, 5).Select(i => new HttpRadar { _id = Id(15, i), lockingSpeed = 2, lockingRange = 1500, lockingField = 0.4, mass = 3 }).ToArray(),
        sightingsystems = [new HttpSightingSystem { _id = Id(16, 0), accuracy = 0.5, mass = 1 }],
    };

    /// <summary>
    /// Id(20, 1) is the character's own id and is repeated as characterId in the records that carry
    /// one. Ship and module ids follow the generated catalogue's numbering: i % 72 matches its 72
    /// modules, so transaction 75 names module 3. Only shipset 0 is active.
    /// </summary>
    private static HttpFullCharacter GeneratedFullCharacter() => new()
    {
        character = new HttpCharacter { _id = Id(20, 1), name = "Ace", credits = 123456.5, crystallit = 340, exp = 70000, sellTax = 0.5, premium = true, premiumDate = "2026-12-31T00:00:00.000Z", repairskit = 3, shieldkit = 2, dailyCurrentDay = 4, dailyAvailable = true },
        battlestatistic = new HttpBattleStatistic { _id = Id(21, 1), battles = 120, wins = 70, loses = 50, kills = 400, deaths = 200, characterId = Id(20, 1) },
        shipsets = Enumerable.Range(0, 6).Select(i => new HttpShipset { _id = Id(22, i), active = i == 0, shipId = Id(3, i), name = "ship-" + i, characterId = Id(20, 1), weapons = [Id(7, 1), Id(7, 2)], subsystems = [Id(7, 40), Id(7, 41), Id(7, 42), Id(7, 43), Id(7, 44), Id(7, 45)] }).ToArray(),
        battles = Enumerable.Range(0, 50).Select(i => new HttpBattle { _id = Id(23, i), win = i % 2 == 0, credits = 1500, exp = 300, kills = 4, deaths = 2, characterId = Id(20, 1), date = "2026-03-07T09:05:01.000Z" }).ToArray(),
        missions = Enumerable.Range(0, 10).Select(i => new HttpMission { _id = Id(24, i), id = "mission-" + i, type = i % 3, complexity = 50, rewards = [new HttpMissionReward { rewardType = 4, rewardCount = 1000 }], standing = new HttpMissionStanding { fraction = i % 2, score = 10 } }).ToArray(),
        transactions = Enumerable.Range(0, 100).Select(i => new HttpTransaction { _id = Id(25, i), balance = 10000 - i, product = Id(7, i % 72), productType = "module", value = -1000, currencyId = Id(2, 1), characterId = Id(20, 1), date = "2026-03-07T09:05:01.000Z" }).ToArray(),
        inventory = Enumerable.Range(0, 30).Select(i => new HttpInventory { object_id = Id(7, i), object_type = "module" }).ToArray(),
        standing = [new HttpMissionStanding { fraction = 0, score = 40 }, new HttpMissionStanding { fraction = 1, score = 12 }],
    };
}
