namespace Velthornix.Game.Ships;

public partial class SpaceShipFighter
{
    /// <summary>The catalogue ship record whose figures the ship was built or configured with; none for a copy built elsewhere.</summary>
    public string? shipRecordId;

    /// <summary>True when the ship has special weapons.</summary>
    public bool HasSpecialWeapon => specialWeapons is { Count: > 0 };

    /// <summary>The first subsystem that is a radar, else none.</summary>
    public Radar? GetRadar()
    {
        foreach (var subsystem in subsystems)
        {
            if (subsystem is Radar radar && radar)
            {
                return radar;
            }
        }
        return null;
    }

    /// <summary>The first subsystem that is a sighting system, else none.</summary>
    public SightingSystem? GetSightingSystem()
    {
        foreach (var subsystem in subsystems)
        {
            if (subsystem is SightingSystem sighting && sighting)
            {
                return sighting;
            }
        }
        return null;
    }

    /// <summary>A fire request to every weapon of <paramref name="fireGroup"/> (0 guns, 1 missiles).</summary>
    public void ActivateWeapon(int fireGroup)
    {
        foreach (var weapon in weapons)
        {
            if (weapon && weapon!.fireGroup == fireGroup)
            {
                weapon.ActivateWeapon();
            }
        }
    }

    /// <summary>A fire request to every special weapon.</summary>
    public void ActivateSpecialWeapon()
    {
        foreach (var weapon in specialWeapons)
        {
            if (weapon)
            {
                weapon!.ActivateSpecialWeapon();
            }
        }
    }

    /// <summary>A fire request to every weapon, whatever its group.</summary>
    public void ActivateAllweapons()
    {
        foreach (var weapon in weapons)
        {
            if (weapon)
            {
                weapon!.ActivateWeapon();
            }
        }
    }

    /// <summary>True when at least one weapon of <paramref name="fireGroup"/> is ready; false for an empty group.</summary>
    public bool WeaponIsReady(int fireGroup)
    {
        foreach (var weapon in weapons)
        {
            if (weapon && weapon!.fireGroup == fireGroup && weapon.IsReady())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>False while any special weapon reloads; true otherwise, also without special weapons.</summary>
    public bool SpecialWeaponIsReady()
    {
        foreach (var weapon in specialWeapons)
        {
            if (weapon && weapon!.m_isRecharging)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when a weapon that computes a lead has its target under the crosshair.</summary>
    public bool CheckWeaponOnTarget()
    {
        foreach (var weapon in weapons)
        {
            if (weapon && !weapon!.DontCalculatePredictive && weapon.GetTargetIsUnderCrosshair())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The aim test of the last frame step.</summary>
    public bool IsWeaponOnTargets() => isWeaponOnTarget;

    /// <summary>The charges left in every weapon's magazine, summed.</summary>
    public int GetCurrentChargeCount()
    {
        int count = 0;
        foreach (var weapon in weapons)
        {
            if (weapon)
            {
                count += weapon!.currentChargeCount;
            }
        }
        return count;
    }

    /// <summary>Writes the damage range and radius into every weapon that has a charge.</summary>
    public void SetChargeDamage(float damageMin, float damageMax, float damageRadius)
    {
        foreach (var weapon in weapons)
        {
            if (weapon && weapon!.charge)
            {
                weapon.damageMin = damageMin;
                weapon.damageMax = damageMax;
                weapon.damageRadius = damageRadius;
            }
        }
    }

    /// <summary>The hangar display's module set-up: every weapon, special weapon and subsystem initialised on its index, the subsystems' objects activated.</summary>
    public void HangarModulesInit()
    {
        for (int i = 0; i < weapons.Count; i++)
        {
            if (weapons[i])
            {
                weapons[i]!.Init(this, i);
            }
        }
        for (int i = 0; i < specialWeapons.Count; i++)
        {
            if (specialWeapons[i])
            {
                specialWeapons[i]!.Init(this, i);
            }
        }
        for (int i = 0; i < subsystems.Count; i++)
        {
            if (subsystems[i])
            {
                subsystems[i]!.Init(this, i);
                subsystems[i]!.gameObject.SetActive(true);
            }
        }
    }

    /// <summary>Resets every subsystem whose exact type is <see cref="Radar"/>, so that a new target is chosen.</summary>
    public void ResetTarget()
    {
        foreach (var subsystem in subsystems)
        {
            if (subsystem && subsystem!.GetType() == typeof(Radar))
            {
                ((Radar)subsystem).ResetTarget();
            }
        }
    }
}
