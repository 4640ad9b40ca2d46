using System.Collections;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Game.Ships;

/// <summary>
/// The ship's radar: late in every frame it looks for the enemy fighter nearest the centre of its sight, locks it
/// after <see cref="lockingSpeed"/> seconds, keeps the lock while the target stays in the field, in range and in
/// line of sight, tells the target's owner through the ship's network side, and computes the point a shot must be
/// aimed at to meet the locked target (<see cref="interceptPoint"/>).
/// </summary>
/// <remarks>Main thread only; runs on the client that controls the ship.</remarks>
public class Radar : Subsystem
{
    /// <summary>The longest line-of-sight ray that keeps a lock.</summary>
    public const float KeepRayLength = 50000f;

    // Below these, a shot speed difference or a closing speed is taken as none: the lead is undefined there.
    private const float DegenerateSquare = 0.001f;
    private const float DegenerateDenominator = 1e-6f;

    private Coroutine? _locking;
    private SpaceShip? _subscribedOwner;

    // Made once and reused by every lock, so that locking and losing make no garbage: the handler the radar adds to
    // its target's disable and death events, the locking routine, and the handle it last ran on.
    private Action<SpaceObject>? _onTargetGone;
    private LockingSteps? _lockingSteps;
    private Coroutine? _lockingHandle;

    /// <summary>A target was locked.</summary>
    public event Action<SpaceShip>? TargetLockedEvent;

    /// <summary>A locking started.</summary>
    public event Action<SpaceShip>? TargetLockingStartEvent;

    /// <summary>A frame of a locking, with its progress 0..1.</summary>
    public event Action<float>? TargetLockingEvent;

    /// <summary>A target was lost.</summary>
    public event Action<SpaceShip>? TargetLostEvent;

    /// <summary>Half-width of the square locking field, on the unit direction toward the target in the sight's axes.</summary>
    public float lockingField;

    /// <summary>The greatest distance at which a target can be locked and kept.</summary>
    public float lockingRange;

    /// <summary>Seconds a lock takes.</summary>
    public float lockingSpeed;

    /// <summary>The locked target, or none.</summary>
    public SpaceShip? currentTarget;

    /// <summary>The target being locked, or none.</summary>
    public SpaceShip? processedTarget;

    /// <summary>The last computed aim point; kept while there is no target.</summary>
    public Vector3 interceptPoint;

    /// <summary>Progress of the current locking, 0..1.</summary>
    public float lockingProgress;

    /// <summary>The sight: the point and axes targets are judged from (the ship's root once initialised).</summary>
    public Transform? m_raycastPoint;

    /// <summary>
    /// Ties the radar to its ship: the sight is the radar's root transform, a lock becomes the fighter's target and a
    /// loss clears it, and the ship's destruction loses the locked target.
    /// </summary>
    public override void Init(SpaceShip? inputOwner, int inputModuleId)
    {
        Unsubscribe();
        base.Init(inputOwner, inputModuleId);
        m_raycastPoint = transform.root;
        if (!owner)
        {
            return;
        }
        _subscribedOwner = owner;
        if (owner is SpaceShipFighter fighter)
        {
            TargetLockedEvent += fighter.SetTarget;
            TargetLostEvent += fighter.UnsetTarget;
        }
        owner!.DestroyShipNetworkEvent += OnShipDestroyed;
    }

    /// <summary>Loses the current target, or the target being locked when there is no current one.</summary>
    public void ResetTarget()
    {
        if (currentTarget)
        {
            Lose(currentTarget);
        }
        else if (processedTarget)
        {
            Lose(processedTarget);
        }
    }

    /// <summary>The lock procedure, then the intercept point; only on the client that controls the ship.</summary>
    protected override void LateUpdate()
    {
        if (!isInit || !Controls())
        {
            return;
        }
        LockProcedure();
        UpdateInterceptPoint();
    }

    /// <summary>Unsubscribes from the ship.</summary>
    protected override void OnDestroy() => Unsubscribe();

    // Remote copies replay the lock through the ship's target calls; only the controlling client searches and locks.
    private bool Controls() =>
        owner && owner!.GetShipNetworkBehaviour() is { } side && (side.isLocalPlayer || side.IsBotUnderMyControl());

    /// <summary>|y| and |x| are both below <paramref name="clampValue"/>.</summary>
    public static bool CheckRect(float clampValue, float x, float y) => MathF.Abs(y) < clampValue && MathF.Abs(x) < clampValue;

    /// <summary>
    /// The time after which a shot of speed <paramref name="shotSpeed"/> meets a target at
    /// <paramref name="relativePosition"/> moving at <paramref name="relativeVelocity"/>: the smaller positive root
    /// of the meeting equation, 0 when the target stands still, when the shot can never catch it, or when the figures
    /// leave the lead undefined; never negative, never NaN or infinite.
    /// </summary>
    public static float FirstOrderInterceptTime(float shotSpeed, Vector3 relativePosition, Vector3 relativeVelocity)
    {
        float velocitySquared = relativeVelocity.LengthSquared();
        if (!(velocitySquared >= DegenerateSquare))
        {
            return 0f;
        }
        float a = velocitySquared - shotSpeed * shotSpeed;
        float dot = Vector3.Dot(relativeVelocity, relativePosition);
        float t;
        if (MathF.Abs(a) < DegenerateSquare)
        {
            // Shot and target equally fast: one root, defined only while the target closes in or moves away.
            if (MathF.Abs(dot) < DegenerateDenominator)
            {
                return 0f;
            }
            t = MathF.Max(relativePosition.LengthSquared() / (-2f * dot), 0f);
        }
        else
        {
            float b = 2f * dot;
            float c = relativePosition.LengthSquared();
            float disc = b * b - 4f * a * c;
            if (disc > 0f)
            {
                float root = MathF.Sqrt(disc);
                float t1 = (-b + root) / (2f * a);
                float t2 = (-b - root) / (2f * a);
                t = t1 > 0f ? (t2 > 0f ? MathF.Min(t1, t2) : t1) : MathF.Max(t2, 0f);
            }
            else if (disc == 0f)
            {
                t = MathF.Max(-b / (2f * a), 0f);
            }
            else
            {
                t = 0f;
            }
        }
        return float.IsFinite(t) ? t : 0f;
    }

    /// <summary>
    /// Where a shot of speed <paramref name="shotSpeed"/> from a shooter at <paramref name="shooterPosition"/> moving
    /// at <paramref name="shooterVelocity"/> meets a target at <paramref name="targetPosition"/> moving at
    /// <paramref name="targetVelocity"/>.
    /// </summary>
    public static Vector3 FirstOrderIntercept(Vector3 shooterPosition, Vector3 shooterVelocity, float shotSpeed, Vector3 targetPosition, Vector3 targetVelocity)
    {
        var v = targetVelocity - shooterVelocity;
        float t = FirstOrderInterceptTime(shotSpeed, targetPosition - shooterPosition, v);
        return targetPosition + v * t;
    }

    /// <summary>
    /// The flight time of a projectile of speed <paramref name="speed"/> to a target at <paramref name="dist"/> moving
    /// at <paramref name="vel"/>; -1 when it never arrives or the figures leave the time undefined.
    /// </summary>
    public static float GetProjFlightTime(Vector3 dist, Vector3 vel, float speed)
    {
        float a = 2f * Vector3.Dot(dist, vel);
        float c = dist.LengthSquared();
        float disc = a * a - 4f * c * (vel.LengthSquared() - speed * speed);
        if (!(disc > 0f))
        {
            return -1f;
        }
        float denominator = MathF.Sqrt(disc) - a;
        if (MathF.Abs(denominator) < DegenerateDenominator)
        {
            return -1f;
        }
        float t = 2f * c / denominator;
        return float.IsFinite(t) ? t : -1f;
    }

    /// <summary>
    /// The transform targets are judged from: for the local player's ship the battle camera once the HUD's markers
    /// have one (the pilot locks what is at the centre of the screen), otherwise <see cref="m_raycastPoint"/>.
    /// </summary>
    protected Transform Sight()
    {
        if (owner && HUDMarkersController.Instance is { } markers && markers && markers.gameCamera
            && owner!.GetShipNetworkBehaviour() is { isLocalPlayer: true })
        {
            return markers.gameCamera!.transform;
        }
        return m_raycastPoint ? m_raycastPoint! : transform.root;
    }

    private void LockProcedure()
    {
        var sight = Sight();
        if (!currentTarget && !processedTarget)
        {
            if (owner && !owner!.isDeath)
            {
                Search(sight);
            }
            return;
        }
        if (currentTarget && !Keeps(sight, currentTarget!))
        {
            Lose(currentTarget);
        }
    }

    private void Search(Transform sight)
    {
        var ownTeam = owner!.GetShipNetworkBehaviour()?.GetTeam();
        SpaceShip? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var candidate in SpaceObject.spaceObjects.Values)
        {
            if (!candidate || candidate.GetType() != typeof(SpaceShipFighter) || ReferenceEquals(candidate, owner)
                || !candidate.enabled || candidate.isDeath || candidate.GetShipNetworkBehaviour()?.GetTeam() == ownTeam)
            {
                continue;
            }
            if (!InField(sight, candidate.transform.position, out float score)
                || !SeenOnShipsLayer(sight, candidate.transform.position, lockingRange))
            {
                continue;
            }
            if (score < bestScore)
            {
                best = (SpaceShip)candidate;
                bestScore = score;
            }
        }
        if (best is not null)
        {
            StartLocking(best);
        }
    }

    private bool Keeps(Transform sight, SpaceShip target) =>
        target.enabled && !target.isDeath
        && SeenOnShipsLayer(sight, target.transform.position, KeepRayLength)
        && InField(sight, target.transform.position, out _);

    // In front of the sight, nearer than the locking range, and inside the square field; the score is how far off
    // the centre it lies.
    private bool InField(Transform sight, Vector3 position, out float score)
    {
        var local = sight.InverseTransformPoint(position);
        float distance = local.Length();
        score = float.PositiveInfinity;
        if (!(local.Z > 0f) || !(distance < lockingRange))
        {
            return false;
        }
        var n = local / distance;
        if (!CheckRect(lockingField, n.X, n.Y))
        {
            return false;
        }
        score = MathF.Abs(n.X) + MathF.Abs(n.Y);
        return true;
    }

    // The first solid collider on the ray toward the position is a ship's. Trigger volumes (pick-up spheres, crates,
    // anomalies) never block the view.
    private static bool SeenOnShipsLayer(Transform sight, Vector3 position, float length)
    {
        var origin = sight.position;
        var direction = position - origin;
        if (!Physics.Raycast(origin, direction, out var hit, length, GameLayers.AllButNoRadarMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }
        return hit.collider && hit.collider.gameObject.layer == GameLayers.Ships;
    }

    private void StartLocking(SpaceShip target)
    {
        processedTarget = target;
        lockingProgress = 0f;
        _onTargetGone ??= OnTargetGone;
        target.DisableSpaceObjectEvent += _onTargetGone;
        target.DeathSpaceObjectEvent += _onTargetGone;
        // An earlier locking's steps still running (its target went in a way it has yet to see) keep their own.
        if (_lockingSteps is null || (_lockingHandle is not null && !_lockingHandle.IsDone))
        {
            _lockingSteps = new LockingSteps(this);
        }
        _lockingSteps.Begin(target);
        _locking = _lockingHandle = StartCoroutine(_lockingSteps, _lockingHandle);
        TargetLockingStartEvent?.Invoke(target);
    }

    /// <summary>
    /// The locking routine, one step a frame from its start: the progress, then the lock once
    /// <see cref="lockingSpeed"/> seconds have passed, or the loss when the target leaves the field (or the routine's
    /// end when the target or the sight is gone). Reused from one locking to the next.
    /// </summary>
    private sealed class LockingSteps(Radar radar) : IEnumerator
    {
        private SpaceShip? _target;
        private float _start;
        private bool _begun;
        private bool _waiting;

        public object? Current => null;

        public void Begin(SpaceShip target)
        {
            _target = target;
            _begun = false;
            _waiting = false;
        }

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                _start = Time.time;
            }
            else if (!_waiting)
            {
                return false;
            }
            // Ended unless the step reaches its wait for the next frame (also when a handler throws).
            _waiting = false;
            var target = _target!;
            float now = Time.time;
            if (now >= _start + radar.lockingSpeed)
            {
                End();
                radar.Locked(target);
                return false;
            }
            radar.lockingProgress = (now - _start) / radar.lockingSpeed;
            radar.TargetLockingEvent?.Invoke(radar.lockingProgress);
            var sight = radar.Sight();
            if (!target || !sight)
            {
                End();
                return false;
            }
            if (!radar.InField(sight, target.transform.position, out _))
            {
                End();
                radar.Lose(target);
                return false;
            }
            _waiting = true;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        private void End()
        {
            radar._locking = null;
            _target = null;
        }
    }

    private void Locked(SpaceShip target)
    {
        currentTarget = target;
        processedTarget = null;
        lockingProgress = 1f;
        SendLocking(true, target);
        TargetLockedEvent?.Invoke(target);
    }

    private void Lose(SpaceShip? target)
    {
        if (this && target is not null)
        {
            if (_locking is not null)
            {
                StopCoroutine(_locking);
                _locking = null;
            }
            target.DisableSpaceObjectEvent -= _onTargetGone;
            target.DeathSpaceObjectEvent -= _onTargetGone;
            currentTarget = null;
            processedTarget = null;
            lockingProgress = 0f;
            SendLocking(false, target);
            TargetLostEvent?.Invoke(target!);
            return;
        }
        try
        {
            SendLocking(false, target);
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException or ArgumentException)
        {
            // The target or its network view is already gone: there is nobody left to tell.
        }
        if (target is not null)
        {
            TargetLostEvent?.Invoke(target);
        }
    }

    private void SendLocking(bool isLocked, SpaceShip? target)
    {
        if (!owner || target is null || !target)
        {
            return;
        }
        var side = owner!.GetShipNetworkBehaviour();
        var targetSide = target.GetShipNetworkBehaviour();
        if (side is null || targetSide is null)
        {
            return;
        }
        side.CmdLocking(isLocked, targetSide.GetNetworkId());
    }

    private void OnTargetGone(SpaceObject target) => Lose(target as SpaceShip);

    private void OnShipDestroyed()
    {
        if (currentTarget)
        {
            Lose(currentTarget);
        }
    }

    private void UpdateInterceptPoint()
    {
        if (!currentTarget)
        {
            return;
        }
        var target = currentTarget!;
        var targetPosition = target.transform.position;
        var velocity = target.velocity;
        bool anyWeapon = false;
        if (owner is SpaceShipFighter fighter)
        {
            bool anyPredictive = false;
            foreach (var weapon in fighter.weapons)
            {
                anyPredictive |= weapon && !weapon!.DontCalculatePredictive;
            }
            foreach (var weapon in fighter.weapons)
            {
                if (!weapon || (anyPredictive && weapon!.DontCalculatePredictive))
                {
                    continue;
                }
                anyWeapon = true;
                float speed = weapon!.charge ? weapon.charge!.chargeSpeed : 0f;
                float t = FirstOrderInterceptTime(speed, targetPosition - Muzzle(weapon), velocity);
                interceptPoint = targetPosition + velocity * t;
            }
        }
        if (!anyWeapon)
        {
            interceptPoint = targetPosition;
        }
        if (!float.IsFinite(interceptPoint.X) || !float.IsFinite(interceptPoint.Y) || !float.IsFinite(interceptPoint.Z))
        {
            interceptPoint = targetPosition;
        }
    }

    private static Vector3 Muzzle(Weapon weapon)
    {
        foreach (var point in weapon.firePoint)
        {
            if (point)
            {
                return point.position;
            }
        }
        return weapon.transform.position;
    }

    private void Unsubscribe()
    {
        if (_subscribedOwner is null)
        {
            return;
        }
        if (_subscribedOwner is SpaceShipFighter fighter)
        {
            TargetLockedEvent -= fighter.SetTarget;
            TargetLostEvent -= fighter.UnsetTarget;
        }
        _subscribedOwner.DestroyShipNetworkEvent -= OnShipDestroyed;
        _subscribedOwner = null;
    }
}
