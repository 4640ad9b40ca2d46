using System.Numerics;

namespace Velthornix.Game.Ships;

/// <summary>
/// The ship's sighting system: late in every frame it passes the ship's target and the radar's intercept point to
/// the ship's weapons and special weapons, or clears them when there is no target. Automatic and heavy turrets aim
/// themselves and are left alone. Its accuracy comes from the catalogue (shown, not used in battle).
/// </summary>
/// <remarks>Main thread only.</remarks>
public class SightingSystem : Subsystem
{
    private SpaceShipFighter? _subscribedOwner;

    /// <summary>The current target, or none.</summary>
    public SpaceObject? target;

    /// <summary>The ship's radar, found on first use.</summary>
    public Radar? radar;

    /// <summary>The accuracy, from the catalogue record.</summary>
    public float accuracy;

    /// <summary>Follows the fighter's target events and forgets the target when the ship is destroyed.</summary>
    public override void Init(SpaceShip? inputOwner, int inputModuleId)
    {
        Unsubscribe();
        base.Init(inputOwner, inputModuleId);
        if (owner is SpaceShipFighter fighter)
        {
            _subscribedOwner = fighter;
            fighter.SetTargetEvent += SetTarget;
            fighter.UnsetTargetEvent += UnsetTarget;
            fighter.DestroyShipNetworkEvent += OnShipDestroyed;
        }
    }

    /// <summary>Takes <paramref name="inputTarget"/> as the target and gives it to the aimed weapons at once.</summary>
    public void SetTarget(SpaceShip? inputTarget)
    {
        target = inputTarget;
        if (owner is SpaceShipFighter fighter)
        {
            SetTargetOn(fighter.weapons, inputTarget);
            SetTargetOn(fighter.specialWeapons, inputTarget);
        }
    }

    /// <summary>Forgets the target; the weapons are cleared in the next late phase.</summary>
    public void UnsetTarget(SpaceShip? inputTarget) => target = null;

    /// <summary>Drops the current target.</summary>
    public void ResetTarget() => target = null;

    /// <summary>Passes the target and the aim point to the weapons, or clears both.</summary>
    protected override void LateUpdate()
    {
        if (owner is not SpaceShipFighter fighter || !fighter)
        {
            return;
        }
        if (!radar)
        {
            radar = FirstRadar(fighter);
        }
        bool aiming = target && radar;
        var ship = aiming ? target as SpaceShip : null;
        var aim = !aiming ? Vector3.Zero : radar!.interceptPoint == Vector3.Zero ? target!.transform.position : radar.interceptPoint;
        Aim(fighter.weapons, aiming, ship, aim);
        Aim(fighter.specialWeapons, aiming, ship, aim);
    }

    /// <summary>Unsubscribes from the ship.</summary>
    protected override void OnDestroy() => Unsubscribe();

    private static Radar? FirstRadar(SpaceShipFighter fighter)
    {
        foreach (var subsystem in fighter.subsystems)
        {
            if (subsystem && subsystem is Radar found)
            {
                return found;
            }
        }
        return null;
    }

    private static void SetTargetOn(List<Weapon?> weapons, SpaceShip? ship)
    {
        foreach (var weapon in weapons)
        {
            if (Aimed(weapon))
            {
                weapon!.SetTarget(ship);
            }
        }
    }

    private static void Aim(List<Weapon?> weapons, bool aiming, SpaceShip? ship, Vector3 aim)
    {
        foreach (var weapon in weapons)
        {
            if (!Aimed(weapon))
            {
                continue;
            }
            if (aiming)
            {
                weapon!.SetTarget(ship);
                weapon.SetAttackPoint(aim);
            }
            else
            {
                weapon!.SetAttackPoint(Vector3.Zero);
                weapon.UnsetTarget();
            }
        }
    }

    // Automatic and heavy turrets aim themselves.
    private static bool Aimed(Weapon? weapon) =>
        weapon && weapon!.slotType != (int)WeaponSlotType.AUTO_TURRET && weapon.slotType != (int)WeaponSlotType.HEAVY_TURRET;

    private void OnShipDestroyed() => target = null;

    private void Unsubscribe()
    {
        if (_subscribedOwner is null)
        {
            return;
        }
        _subscribedOwner.SetTargetEvent -= SetTarget;
        _subscribedOwner.UnsetTargetEvent -= UnsetTarget;
        _subscribedOwner.DestroyShipNetworkEvent -= OnShipDestroyed;
        _subscribedOwner = null;
    }
}
