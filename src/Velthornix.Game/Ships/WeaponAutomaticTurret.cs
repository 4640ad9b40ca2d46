using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Ships;

/// <summary>
/// Lets a weapon pick and shoot targets by itself: every tenth of a second it takes the ship's target, or else the
/// nearest live enemy fighter in range, fires when the barrel is on it and nothing stands between, and leads it by
/// the charge's flight time. Without a target it looks around at a random point every 5 s.
/// </summary>
/// <remarks>Main thread only. On remote copies the shots are replayed and never hit.</remarks>
public class WeaponAutomaticTurret : Behaviour
{
    /// <summary>Seconds between two target searches.</summary>
    public const float SearchInterval = 0.1f;

    /// <summary>Seconds between two line-of-sight probes.</summary>
    public const float ObstacleInterval = 0.5f;

    /// <summary>Seconds an idle turret looks at one random point.</summary>
    public const float IdleLookTime = 5f;

    /// <summary>The weapon it drives.</summary>
    public Weapon? weapon;

    /// <summary>The turret searches and fires by itself.</summary>
    public bool searchingTargets = true;

    /// <summary>The search range (the ship's radar range when it has one).</summary>
    public float serachingDistance = 1500f;

    /// <summary>The least accuracy at which it fires.</summary>
    public float requiredAccuracyToFire = 0.4f;

    /// <summary>Probe the line of sight before firing.</summary>
    public bool checkObstacle = true;

    /// <summary>Lead the target by the charge's flight time.</summary>
    public bool calculateInterceptPoint = true;

    /// <summary>The idle look-around zone, x range.</summary>
    public Vector2 randomTargetingZoneX = new(-100f, 100f);

    /// <summary>The idle look-around zone, y range.</summary>
    public Vector2 randomTargetingZoneY = new(2f, 5f);

    /// <summary>The idle look-around zone, z range.</summary>
    public Vector2 randomTargetingZoneZ = new(-100f, 100f);

    /// <summary>Seconds since the last idle look-around.</summary>
    public float automaticTrackingTimer;

    /// <summary>Seconds since the last search.</summary>
    public float searchingTime;

    /// <summary>The last line-of-sight probe was blocked.</summary>
    public bool obstacleProbeResult;

    /// <summary>Seconds counted toward the next probe.</summary>
    public float searchObstacleTime;

    /// <summary>The ship it aims at, or none.</summary>
    public SpaceShip? currentTarget;

    private SeededRandom? m_random;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!weapon)
        {
            return;
        }
        var w = weapon!;
        float dt = Time.deltaTime;
        if (searchingTargets)
        {
            searchingTime += dt;
            if (searchingTime > SearchInterval && w.owner)
            {
                Search(w, dt);
                if (currentTarget && !currentTarget!.IsDeath() && !w.owner!.IsDeath()
                    && w.GetAccuracy() >= requiredAccuracyToFire && !obstacleProbeResult)
                {
                    w.ForceActivateWeapon();
                }
                searchingTime = 0f;
            }
            w.SetTarget(currentTarget ? currentTarget : null);
        }
        if (!w.target)
        {
            automaticTrackingTimer += dt;
            if (automaticTrackingTimer >= IdleLookTime)
            {
                automaticTrackingTimer = 0f;
                var random = m_random ??= new SeededRandom(GetInstanceID());
                var offset = new Vector3(
                    random.Range(randomTargetingZoneX.X, randomTargetingZoneX.Y),
                    random.Range(randomTargetingZoneY.X, randomTargetingZoneY.Y),
                    random.Range(randomTargetingZoneZ.X, randomTargetingZoneZ.Y));
                w.SetViewPoint(transform.position + offset);
            }
            return;
        }
        var targetPosition = w.target!.transform.position;
        var aim = targetPosition;
        if (calculateInterceptPoint && w.charge && w.projectileStartPoint is { } muzzle)
        {
            var velocity = w.target.velocity;
            float t = Radar.FirstOrderInterceptTime(w.charge!.chargeSpeed, targetPosition - muzzle.position, velocity);
            aim = targetPosition + (velocity * t);
        }
        if (float.IsFinite(aim.X) && float.IsFinite(aim.Y) && float.IsFinite(aim.Z))
        {
            w.SetViewPoint(aim);
        }
    }

    /// <summary>Whether <paramref name="other"/> is an enemy of <paramref name="ship"/>: another ship whose team differs.</summary>
    public static bool IsEnemy(SpaceShip ship, SpaceShip other) =>
        other != ship && ship.GetShipNetworkBehaviour().GetTeam() != other.GetShipNetworkBehaviour().GetTeam();

    private void Search(Weapon w, float dt)
    {
        var owner = w.owner!;
        if (owner is SpaceShipFighter fighter && fighter.currentTarget)
        {
            currentTarget = fighter.currentTarget;
            return;
        }
        if (owner is SpaceShipFighter withRadar && withRadar.GetRadar() is { } radar)
        {
            serachingDistance = radar.lockingRange;
        }
        var position = transform.position;
        SpaceShip? nearest = null;
        float best = serachingDistance;
        foreach (var candidate in SpaceObject.spaceObjects.Values)
        {
            if (candidate is not SpaceShipFighter ship || candidate.GetType() != typeof(SpaceShipFighter)
                || !ship || !ship.enabled || ship.IsDeath() || !IsEnemy(owner, ship))
            {
                continue;
            }
            float distance = Vector3.Distance(position, ship.transform.position);
            if (distance <= best)
            {
                best = distance;
                nearest = ship;
            }
        }
        if (nearest)
        {
            currentTarget = nearest;
        }
        if (!checkObstacle || !currentTarget)
        {
            return;
        }
        searchObstacleTime += dt;
        if (searchObstacleTime <= ObstacleInterval)
        {
            return;
        }
        var toTarget = currentTarget!.transform.position - position;
        if (toTarget.LengthSquared() > 1e-12f
            && Physics.Raycast(position, Vector3.Normalize(toTarget), out var hit, serachingDistance, Physics.AllLayers,
                QueryTriggerInteraction.UseGlobal, owner.transform.root))
        {
            obstacleProbeResult = hit.collider.GetComponentInParent<SpaceShip>() != currentTarget;
        }
        searchObstacleTime = 0f;
    }
}
