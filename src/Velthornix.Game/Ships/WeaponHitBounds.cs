using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Ships;

/// <summary>
/// How far and how hard a ship's weapons can hit, by the catalogue: per weapon module its reach (its charge's speed
/// times its life) and the damage it can deal in a second (its greatest charge damage at its rate of fire), kept per
/// world. The client that decides hits on a ship refuses a hit whose attacker is beyond its weapons' reach, or that
/// would take more than its weapons can deal in a second, each with a margin (<see cref="ReachMargin"/>,
/// <see cref="RateMargin"/>) for latency, relay jitter and bunched arrivals.
/// </summary>
public static class WeaponHitBounds
{
    private static readonly Logger s_log = Log.For(nameof(WeaponHitBounds));
    private static readonly WorldLocal<Dictionary<string, Figures?>> s_table = new(static () => new(StringComparer.Ordinal));

    /// <summary>The reach bound is the weapons' reach times this, plus <see cref="ReachSlack"/> units.</summary>
    public const float ReachMargin = 1.25f;

    /// <summary>Units added to the reach bound: what ships cover while a hit is relayed.</summary>
    public const float ReachSlack = 150f;

    /// <summary>The rate bound is the weapons' damage per second times this; a burst of one second of it, plus each weapon's largest hit, may come at once.</summary>
    public const float RateMargin = 1.5f;

    /// <summary>The shortest time between two shots of one weapon that the bounds assume, in seconds.</summary>
    public const float ShortestShotInterval = 0.05f;

    /// <summary>One weapon's figures: its reach (infinite when its charge can't be read) and its damage per second and per hit.</summary>
    public readonly record struct Figures(float Reach, float DamagePerSecond, float LargestHit);

    /// <summary>What a whole ship's weapons can do: the longest reach, the damage per second, and the burst that may come at once.</summary>
    public readonly record struct ShipBounds(float Reach, float DamagePerSecond, float Burst)
    {
        /// <summary>The distance beyond which no hit of the ship is plausible.</summary>
        public float MaxDistance => Reach * ReachMargin + ReachSlack;
    }

    /// <summary>The figures of weapon module <paramref name="moduleId"/> from the catalogue; null when it is no weapon the catalogue knows.</summary>
    public static Figures? Of(string? moduleId)
    {
        if (string.IsNullOrEmpty(moduleId) || !BackendManager.HasModule(moduleId))
        {
            return null;
        }

        var table = s_table.Value;
        if (table.TryGetValue(moduleId, out var known))
        {
            return known;
        }

        Figures? figures = null;
        try
        {
            var module = BackendManager.GetModule(moduleId);
            if (module.isWeapon && BackendManager.GetProjectile(module.moduleDetailId) is { } record)
            {
                float largest = (float)Math.Max(record.damageMin, record.damageMax);
                float interval = MathF.Max(ShortestShotInterval, (float)record.tempOfFire);
                figures = new Figures(ReachOf(record.pathToCharge), largest / interval, largest);
            }
        }
        catch (Exception e)
        {
            s_log.Warning($"The hit bounds of weapon {moduleId} can't be read: {e.Message}");
        }

        table[moduleId] = figures;
        return figures;
    }

    /// <summary>
    /// The bounds of the ship of view <paramref name="viewId"/>: the weapons of its loadout as the room holds it, and
    /// the special weapons fitted to its copy here. With no weapon known at all, the catalogue's strongest weapon in
    /// every slot (the loadout may not have arrived yet).
    /// </summary>
    public static ShipBounds ForShip(int viewId, SpaceShipFighter? copy)
    {
        float reach = 0f;
        float perSecond = 0f;
        float burst = 0f;
        bool any = false;
        foreach (var moduleId in PhotonNetworkPlayerPropertiesExtensions.GetShipSet(viewId).weapons ?? [])
        {
            if (Of(moduleId) is { } f)
            {
                any = true;
                reach = MathF.Max(reach, f.Reach);
                perSecond += f.DamagePerSecond;
                burst += f.LargestHit;
            }
        }

        if (copy)
        {
            foreach (var special in copy!.specialWeapons)
            {
                if (!special)
                {
                    continue;
                }

                any = true;
                float largest = MathF.Max(special!.damageMin, special.damageMax);
                float charges = MathF.Max(1, special.chargeCount);
                reach = MathF.Max(reach, special.charge ? ChargeReach(special.charge!) : float.PositiveInfinity);
                // A special weapon may empty its whole magazine at once.
                perSecond += largest / MathF.Max(ShortestShotInterval, special.tempOfFire);
                burst += largest * charges;
            }
        }

        if (!any)
        {
            return Strongest();
        }

        return new ShipBounds(reach, perSecond, burst);
    }

    private static ShipBounds Strongest()
    {
        float reach = 0f;
        float perSecond = 0f;
        float largest = 0f;
        foreach (var module in BackendManager.GetWeaponModules())
        {
            if (Of(module._id) is { } f)
            {
                reach = MathF.Max(reach, f.Reach);
                perSecond = MathF.Max(perSecond, f.DamagePerSecond);
                largest = MathF.Max(largest, f.LargestHit);
            }
        }

        int slots = PhotonNetworkPlayerProperties.MAX_NETWORK_WEAPONS;
        return reach == 0f ? new ShipBounds(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity)
            : new ShipBounds(reach, perSecond * slots, largest * slots);
    }

    private static float ReachOf(string? chargePath)
    {
        if (string.IsNullOrEmpty(chargePath) || ResourceLoader.Instance is not { } loader || !loader)
        {
            return float.PositiveInfinity;
        }

        try
        {
            var template = loader.Load(chargePath, false);
            return template && template.GetComponent<Charge>() is { } charge && charge ? ChargeReach(charge) : float.PositiveInfinity;
        }
        catch (Exception e)
        {
            s_log.Warning($"The charge {chargePath} can't be read for its reach: {e.Message}");
            return float.PositiveInfinity;
        }
    }

    private static float ChargeReach(Charge charge)
    {
        float reach = charge.chargeSpeed * charge.timeLife;
        return reach > 0f && float.IsFinite(reach) ? reach : float.PositiveInfinity;
    }
}
