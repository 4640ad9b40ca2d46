using System.Numerics;

namespace Velthornix.Game.Ships;

public partial class Weapon
{
    /// <summary>Targets <paramref name="ship"/> (the sighting system passes the locked target every frame).</summary>
    public virtual void SetTarget(SpaceShip? ship) => target = ship;

    /// <summary>Drops the target.</summary>
    public virtual void UnsetTarget() => target = null;

    /// <summary>Aims at <paramref name="point"/> (zero: no point); an automatic turret aims itself and ignores it.</summary>
    public void SetAttackPoint(Vector3 point)
    {
        if (trackingType != WeaponTurretTrackingType.AUTOMATIC)
        {
            attackPoint = point;
        }
    }
}
