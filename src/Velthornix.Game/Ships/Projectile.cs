using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Game.Ships;

/// <summary>How a guided projectile steers.</summary>
public enum GuidanceType
{
    /// <summary>Toward the target while it is inside the search cone.</summary>
    Simple = 0,

    /// <summary>Toward where the target will be when the projectile gets there.</summary>
    Predictive = 1,
}

/// <summary>
/// A projectile or missile: it flies straight, or, guided and with a body, steers toward its target at most
/// <see cref="guidanceSpeed"/> degrees a frame with a sideways and vertical wobble. A hit damages what it struck in
/// full and every other space object within <see cref="Charge.damageRadius"/> by its share, then ends the flight.
/// </summary>
public class Projectile : Charge
{
    /// <summary>The projectile's body, when it flies as one.</summary>
    public Rigidbody? rigidbody;

    /// <summary>Its trail, or none.</summary>
    public TrailRenderer? trail;

    /// <summary>Show the trail only for the local player's own projectiles (when there is a local player's ship).</summary>
    public bool trailOptimization = true;

    /// <summary>The projectile steers toward its target.</summary>
    public bool guidance;

    /// <summary>How it steers.</summary>
    public GuidanceType guidanceType;

    /// <summary>The most degrees it turns per frame.</summary>
    public float guidanceSpeed = 1f;

    /// <summary>No target: do not steer.</summary>
    public bool guidanceMissed;

    /// <summary>The least cosine between heading and target direction at which simple guidance steers.</summary>
    public float guidanceSearchTargetCone = 0.95f;

    /// <summary>Sideways (x) and vertical (y) wobble speed.</summary>
    public Vector2 spiralSpeed;

    /// <summary>Sideways (x) and vertical (y) wobble period factors.</summary>
    public Vector2 spiralRamp = new(1f, 1f);

    /// <summary>Show a HUD threat marker while it flies.</summary>
    public bool dangerMarker;

    /// <summary>The wobble's random factor, drawn in [0.5, 1] each time the object is enabled.</summary>
    public float spiralRandomValue = 1f;

    /// <summary>The target's position in the last frame (guidance state).</summary>
    public Vector3 targetLastPosition;

    /// <summary>The rotation the projectile steers toward.</summary>
    public Quaternion targetRotation = Quaternion.Identity;

    /// <summary>The HUD threat marker, or none.</summary>
    public HUDDangerMarkerElement? dangerMarkerElement;

    /// <summary>The layers the splash overlaps: all of them.</summary>
    public const int SplashMask = Physics.AllLayers;

    private SeededRandom? m_spiralRandom;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        m_spiralRandom ??= new SeededRandom(GetInstanceID());
        spiralRandomValue = m_spiralRandom.Range(0.5f, 1f);
    }

    /// <summary>
    /// The time a shot of <paramref name="speed"/> takes to meet a target at <paramref name="dist"/> moving at
    /// <paramref name="vel"/>; -1 when it never does (or the figures give no finite answer).
    /// </summary>
    public static float GetProjFlightTime(Vector3 dist, Vector3 vel, float speed)
    {
        float a = 2f * Vector3.Dot(dist, vel);
        float c = dist.LengthSquared();
        float disc = (a * a) - (4f * c * (vel.LengthSquared() - (speed * speed)));
        if (!(disc > 0f))
        {
            return -1f;
        }
        float denominator = MathF.Sqrt(disc) - a;
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return -1f;
        }
        float t = 2f * c / denominator;
        return float.IsFinite(t) ? t : -1f;
    }

    /// <inheritdoc/>
    public override void OnChargeStart(Transform? startPoint, int inputTarget)
    {
        if (trail)
        {
            if (trailOptimization && BattleShips.Current is { HasLocalShip: true })
            {
                trail!.enabled = owner && owner!.GetShipNetworkBehaviour().isLocalPlayer;
            }
            if (trail!.enabled)
            {
                trail.Clear();
            }
        }
        if (guidance)
        {
            targetLastPosition = Vector3.Zero;
            guidanceMissed = target == -1;
        }
        if (dangerMarker && HUDDangerMarkersController.Instance is { } markers)
        {
            dangerMarkerElement = markers.CreateMarker(transform, LocalizationManager.GetTermTranslation("a-threat").ToUpperInvariant(), Color.red);
        }
    }

    /// <inheritdoc/>
    public override void CompleteUsing()
    {
        base.CompleteUsing();
        if (dangerMarkerElement)
        {
            Destroy(dangerMarkerElement!.gameObject);
        }
        dangerMarkerElement = null;
    }

    /// <summary>Straight flight, or, for a guided projectile with a body, guided flight with the wobble and the steering.</summary>
    protected override void Move(float deltaTime)
    {
        // Guidance drives the body: a projectile without one flies straight.
        if (!guidance || !rigidbody)
        {
            base.Move(deltaTime);
            return;
        }
        var t = transform;
        float time = Time.time;
        var velocity = t.forward * chargeSpeed;
        float rampX = spiralRamp.X * spiralRandomValue;
        float rampY = spiralRamp.Y * spiralRandomValue;
        if (rampX != 0f)
        {
            velocity += t.right * (MathF.Sin(time / rampX) * spiralSpeed.X);
        }
        if (rampY != 0f)
        {
            velocity += t.up * (MathF.Cos(time / rampY) * spiralSpeed.Y);
        }
        rigidbody!.velocity = velocity;
        if (!targetObject || guidanceMissed)
        {
            return;
        }
        var targetPosition = targetObject!.transform.position;
        var d = targetPosition - t.position;
        if (guidanceType == GuidanceType.Simple)
        {
            if (d.LengthSquared() > 1e-12f && Vector3.Dot(t.forward, Vector3.Normalize(d)) >= guidanceSearchTargetCone)
            {
                Steer(d);
            }
            return;
        }
        var targetVelocity = deltaTime > 0f ? (targetPosition - targetLastPosition) / deltaTime : Vector3.Zero;
        float flight = GetProjFlightTime(d, targetVelocity, chargeSpeed);
        var aim = flight > 0f ? targetPosition + (targetVelocity * flight) : targetPosition;
        if (!float.IsFinite(aim.X) || !float.IsFinite(aim.Y) || !float.IsFinite(aim.Z))
        {
            aim = targetPosition;
        }
        Steer(aim - t.position);
        targetLastPosition = targetPosition;
    }

    /// <summary>A direct hit in full, the splash by share, then the end of the flight.</summary>
    public override void OnHit(RaycastHit hit)
    {
        var struck = SpaceObjectOf(hit.collider);
        var direction = DirectionTo(hit.point);
        if (struck)
        {
            SendDamage(struck!, damage, hit.point, direction);
        }
        if (damageRadius > 0f)
        {
            Splash(struck, hit.point, direction);
        }
        CompleteUsing();
    }

    // Every other space object with a collider in the sphere (any layer, triggers too) gets one request of
    // damage x max(0, 1 - d / r), d from the projectile to the object's position, however many of its colliders
    // reach in; objects whose share is under one point get none. The shooter is not spared.
    private void Splash(SpaceObject? struck, Vector3 point, Vector3 direction)
    {
        var scratch = Scratch.Current;
        var centre = transform.position;
        int n;
        while ((n = Physics.OverlapSphereNonAlloc(centre, damageRadius, scratch.Colliders, SplashMask, QueryTriggerInteraction.Collide))
               == scratch.Colliders.Length)
        {
            scratch.Colliders = new Collider[scratch.Colliders.Length * 2];
        }
        var seen = scratch.Struck;
        seen.Clear();
        for (int i = 0; i < n; i++)
        {
            var other = SpaceObjectOf(scratch.Colliders[i]);
            scratch.Colliders[i] = null!;
            if (!other || other == struck || seen.Contains(other!))
            {
                continue;
            }
            seen.Add(other!);
            float share = damage * MathF.Max(0f, 1f - (Vector3.Distance(centre, other!.transform.position) / damageRadius));
            if (WholeDamage(share) >= 1f)
            {
                SendDamage(other!, share, point, direction);
            }
        }
        seen.Clear();
    }

    private void Steer(Vector3 direction)
    {
        if (!(direction.LengthSquared() > 1e-12f) || !float.IsFinite(direction.LengthSquared()))
        {
            return;
        }
        targetRotation = Rotation.LookRotation(direction);
        rigidbody!.rotation = Rotation.RotateTowards(rigidbody.rotation, targetRotation, guidanceSpeed);
    }
}
