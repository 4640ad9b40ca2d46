/*
 * Holds the catalogue JSON that CatalogueTests decodes and loads before each of its tests. Ranks,
 * ships and modules stand out of order, so a sorted result comes from the loading code and not
 * from the text.
 */
namespace Velthornix.Game.Tests.Backend;

/// <summary>A small catalogue: the five ranks with their thresholds, two currencies and a few ships and modules.</summary>
internal static class CatalogueFixture
{
    /// <summary>
    /// The JSON below repeats both ids as plain text, so a change here must be made there too.
    /// Their order matters: the CRY id sorts before the CR id, which puts CRY items first in the
    /// lists.
    /// </summary>
    public const string CrId = "5a0000000000000000000002";
    public const string CryId = "5a0000000000000000000001";

    /// <summary>
    /// Some tests make broken variants with Replace on exact fragments such as "_id": "rd1",
    /// followed by a space; reformatting the text would leave those variants unbroken. The
    /// unknownKey entry checks that extra keys do no harm, and the missing shipclasses table must
    /// decode to null. Items priced 0 are the placeholders that lead their currency group.
    /// </summary>
    public const string Json = """
    {
      "ranks": [
        {"_id": "r3", "exp": 68000, "name": "3"},
        {"_id": "r1", "exp": 0, "name": "1"},
        {"_id": "r2", "exp": 8000, "name": "2"},
        {"_id": "r5", "exp": 2718000, "name": "5"},
        {"_id": "r4", "exp": 518000, "name": "4"}
      ],
      "currencies": [
        {"_id": "5a0000000000000000000002", "name": "CR"},
        {"_id": "5a0000000000000000000001", "name": "CRY"}
      ],
      "ships": [
        {"_id": "s-cr-big", "name": "ubk-1a-v3-mk3", "currencyId": "5a0000000000000000000002", "price": 90000, "rankId": "r2", "unknownKey": [1, 2]},
        {"_id": "s-empty", "name": "empty-ship", "currencyId": "5a0000000000000000000002", "price": 0, "rankId": "r1"},
        {"_id": "s-cry", "name": "ubk-1a-v3-special-edition", "currencyId": "5a0000000000000000000001", "price": 1200, "expMod": 0.2, "crMod": 0.14},
        {"_id": "s-cr-small", "name": "ubk-1a-v1", "currencyId": "5a0000000000000000000002", "price": 6000, "fraction": 1, "score": 3}
      ],
      "shipfighters": [{"_id": "f1", "weaponSlots": 2, "subsystemSlots": 4, "hullArmor": 1000, "shieldRecoveryValue": 5}],
      "shipphysicalbasedmodels": [{"_id": "p1", "mass": 10, "enginePower": 250.5}],
      "mouduletypes": [{"_id": "t-proj", "name": "projectile"}, {"_id": "t-radar", "name": "radar"}],
      "modules": [
        {"_id": "m-gun2", "name": "gatling-gun-mk2", "isWeapon": true, "currencyId": "5a0000000000000000000002", "price": 3000},
        {"_id": "m-empty-w", "name": "empty-weapon", "isWeapon": true, "currencyId": "5a0000000000000000000002", "price": 0, "moduleDetailId": "_"},
        {"_id": "m-gun-se", "name": "gatling-gun-special-edition", "isWeapon": true, "currencyId": "5a0000000000000000000001", "price": 200},
        {"_id": "m-gun1", "name": "gatling-gun-mk1", "isWeapon": true, "currencyId": "5a0000000000000000000002", "price": 1000},
        {"_id": "m-radar1", "name": "radar-mk1", "isWeapon": false, "currencyId": "5a0000000000000000000002", "price": 1000},
        {"_id": "m-empty-s", "name": "empty-subsystem", "isWeapon": false, "currencyId": "5a0000000000000000000002", "price": 0}
      ],
      "projectiles": [{"_id": "pr1", "name": "gatling-gun-mk1", "trackingSpeed": 20, "dispersion": 1.2, "chargeCount": 120, "pathToCharge": "charges/gatling-gun-charge-mk1"}],
      "afterburnerinjectors": [],
      "engineinjectors": [],
      "hulloptimizations": [],
      "thrustersinjectors": [],
      "shieldextenders": [],
      "shieldrechargers": [],
      "radars": [{"_id": "rd1", "name": "radar-mk1", "lockingSpeed": 2, "lockingRange": 1500, "lockingField": 0.4, "mass": 3}],
      "sightingsystems": []
    }
    """;
}
