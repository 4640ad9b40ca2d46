namespace Velthornix.Game.Backend.Records;

// What a shipset is worth and how it fights, read from the catalogue. Ids missing from the catalogue read as its
// empty records: price 0, rank exp 0, nothing added to the figures.
public partial class HttpShipset
{
    /// <summary>The shipset's price in CR: the ship and the modules priced in CR.</summary>
    public int CalculateCRPrice() => CalculateCRPrice(false);

    /// <summary>
    /// The shipset's price in CR. With <paramref name="isCry"/>, parts priced in another currency count too, at their
    /// price times the CRY factor of the ship's rank (single precision, truncated).
    /// </summary>
    public int CalculateCRPrice(bool isCry)
    {
        var ship = BackendManager.GetShip(shipId);
        float factor = isCry ? GetCRYMod(BackendManager.GetRank(ship.rankId).name) : 1f;
        int sum = CrPart(ship.currencyId, ship.price, isCry, factor);
        for (int i = 0; i < SlotCount; i++)
        {
            var module = BackendManager.GetModule(Slot(i));
            sum = unchecked(sum + CrPart(module.currencyId, module.price, isCry, factor));
        }
        return sum;
    }

    /// <summary>The CRY-to-CR factor of a rank name: 1 for none or "1", 42, 58, 140, 610 for "2" to "5", else 1.</summary>
    public static float GetCRYMod(string? rank) => rank switch
    {
        "2" => 42f,
        "3" => 58f,
        "4" => 140f,
        "5" => 610f,
        _ => 1f,
    };

    /// <summary>The shipset's price in CRY: the ship and the modules priced in CRY.</summary>
    public int CalculateCRYPrice()
    {
        var ship = BackendManager.GetShip(shipId);
        int sum = CurrencyName(ship.currencyId) == CatalogueNames.CRY ? ship.price : 0;
        for (int i = 0; i < SlotCount; i++)
        {
            var module = BackendManager.GetModule(Slot(i));
            if (CurrencyName(module.currencyId) == CatalogueNames.CRY)
            {
                sum = unchecked(sum + module.price);
            }
        }
        return sum;
    }

    /// <summary>
    /// The shipset's rank: the ship's rank record, replaced by a module's (weapons, then subsystems, placeholders
    /// included) only when that one's exp is strictly greater.
    /// </summary>
    public HttpRank GetRank()
    {
        var rank = BackendManager.GetRank(BackendManager.GetShip(shipId).rankId);
        for (int i = 0; i < SlotCount; i++)
        {
            var moduleRank = BackendManager.GetRank(BackendManager.GetModule(Slot(i)).rankId);
            if (moduleRank.exp > rank.exp)
            {
                rank = moduleRank;
            }
        }
        return rank;
    }

    /// <summary>
    /// The loadout's damage per second and alpha strike, and the fitted modules' effects on the given records, which
    /// are changed in place (pass copies of the ship's catalogue records). Weapons add their projectile's mass; the
    /// subsystems in slot order add their mass and boosts, and a hull optimisation takes its share of the mass
    /// reached at its slot.
    /// </summary>
    public void CalculateStats(out float dps, out float alphaStrike, HttpShipFighter shipFighter, HttpShipPhysicalBasedModel shipPhysicalBasedModel)
    {
        ArgumentNullException.ThrowIfNull(shipFighter);
        ArgumentNullException.ThrowIfNull(shipPhysicalBasedModel);
        var model = shipPhysicalBasedModel;
        dps = 0f;
        alphaStrike = 0f;
        foreach (var id in weapons ?? [])
        {
            if (id == CatalogueNames.EmptyWeapon)
            {
                continue;
            }
            var module = BackendManager.GetModule(id);
            if (module.name == CatalogueNames.EmptyWeapon || !module.IsFiringWeapon())
            {
                continue;
            }
            var projectile = BackendManager.GetProjectile(module.moduleDetailId);
            float damage = ChargeDamage.Of(projectile.pathToCharge);
            model.mass += projectile.mass;
            float tempOfFire = (float)projectile.tempOfFire;
            if (tempOfFire > 0f)
            {
                dps += damage * (1f / tempOfFire);
            }
            alphaStrike += damage;
        }
        foreach (var id in subsystems ?? [])
        {
            if (id == CatalogueNames.EmptyWeapon)
            {
                continue;
            }
            var module = BackendManager.GetModule(id);
            if (module.name == CatalogueNames.EmptySubsystem)
            {
                continue;
            }
            ApplySubsystem(module.TypeName(), module.moduleDetailId, shipFighter, model);
        }
    }

    private static void ApplySubsystem(string? typeName, string? detailId, HttpShipFighter fighter, HttpShipPhysicalBasedModel model)
    {
        switch (typeName)
        {
            case CatalogueNames.AfterburnerInjector:
                var afterburner = BackendManager.GetAfterburnerInjector(detailId);
                model.mass += afterburner.mass + 1.0;
                model.forsagePower *= 1 + afterburner.boostFactor;
                break;
            case CatalogueNames.ThrustersInjector:
                var thrusters = BackendManager.GetThrustersInjector(detailId);
                model.mass += thrusters.mass + 1.0;
                model.maxPitch *= 1 + thrusters.boostFactor;
                model.maxYaw *= 1 + thrusters.boostFactor;
                model.maxRoll *= 1 + thrusters.boostFactor;
                model.pitch *= 1 + 1.5 * thrusters.boostFactor;
                model.yaw *= 1 + 1.5 * thrusters.boostFactor;
                model.roll *= 1 + 1.5 * thrusters.boostFactor;
                break;
            case CatalogueNames.HullOptimization:
                model.mass -= model.mass * BackendManager.GetHullOptimization(detailId).massFactor;
                break;
            case CatalogueNames.Radar:
                model.mass += BackendManager.GetRadar(detailId).mass;
                break;
            case CatalogueNames.ShieldRecharger:
                var recharger = BackendManager.GetShieldRecharger(detailId);
                model.mass += recharger.mass;
                fighter.shieldRecoveryValue *= 1 + recharger.boostFactor;
                break;
            case CatalogueNames.SightingSystem:
                model.mass += BackendManager.GetSightingSystem(detailId).mass;
                break;
            case CatalogueNames.EngineInjector:
                var engine = BackendManager.GetEngineInjector(detailId);
                model.mass += engine.mass;
                model.enginePower *= 1 + engine.boostFactor;
                break;
            case CatalogueNames.ShieldExtender:
                var extender = BackendManager.GetShieldExtender(detailId);
                model.mass += extender.mass;
                fighter.shieldCapacity += (int)extender.shield;
                break;
        }
    }

    private static int CrPart(string? currencyId, int price, bool isCry, float factor)
    {
        if (CurrencyName(currencyId) == CatalogueNames.CR)
        {
            return price;
        }
        return isCry ? (int)(factor * price) : 0;
    }

    private static string? CurrencyName(string? currencyId) => BackendManager.GetCurrency(currencyId).name;

    // Weapons, then subsystems, in slot order, without allocating: the hangar evaluates these every refresh.
    private int SlotCount => (weapons?.Length ?? 0) + (subsystems?.Length ?? 0);

    private string? Slot(int index)
    {
        int weaponCount = weapons?.Length ?? 0;
        return index < weaponCount ? weapons![index] : subsystems![index - weaponCount];
    }
}
