using System.Numerics;
using System.Runtime.Intrinsics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Game.Match.World;
using Rotation = Velthornix.Engine.Maths.Rotation;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Ships;

/// <summary>
/// One fired projectile, missile or ray, taken from the resource loader's pool by a gun and started at a muzzle. It
/// flies on its own in the update phase and, on the client responsible for the shooter, tests for hits late in the
/// frame: a hit shows an impact effect and asks the shooter's network side to damage what was hit. Its life ends
/// <see cref="timeLife"/> seconds of game time after the start, when it goes back to the pool.
/// </summary>
/// <remarks>Main thread only. Starting, flying and ending a charge allocate nothing.</remarks>
public class Charge : Behaviour, IChargeFigures
{
    /// <summary>Layers a charge hits: world and ship colliders.</summary>
    public const int HitMask = GameLayers.WorldAndShipsMask;

    /// <summary>Largest damage one request or hit carries: the largest value of the hit's 16-bit signed wire field.</summary>
    public const int MaxDamage = 32767;

    /// <summary>Seconds an impact effect lives before it goes back to the pool.</summary>
    public const float ImpactEffectLife = 3f;

    private static readonly Logger s_log = Log.For(nameof(Charge));

    /// <summary>This shot's damage, drawn from [<see cref="damageMin"/>, <see cref="damageMax"/>] at the start.</summary>
    public float damage;

    /// <summary>The least damage of a shot (the firing weapon's).</summary>
    public float damageMin;

    /// <summary>The greatest damage of a shot (the firing weapon's).</summary>
    public float damageMax;

    /// <summary>The splash radius (the firing weapon's); 0 for none.</summary>
    public float damageRadius;

    /// <summary>Units per second.</summary>
    public float chargeSpeed;

    /// <summary>Seconds of flight.</summary>
    public float timeLife;

    /// <summary>Impact effect paths for hits on ships.</summary>
    public string[] metalHitFxs = [];

    /// <summary>Impact effect paths for every other hit.</summary>
    public string[] groundHitFxs = [];

    /// <summary>Impact effects are shown only within this distance of the camera.</summary>
    public int explosionSfxDistanceMax = 1000;

    /// <summary>The shooting ship; a pooled charge keeps its last one.</summary>
    public SpaceShipFighter? owner;

    /// <summary>The target's network view id; -1 for none.</summary>
    public int target = -1;

    /// <summary>The target ship's object, or none.</summary>
    public GameObject? targetObject;

    /// <summary>Template flag.</summary>
    public bool local;

    /// <summary>Template flag.</summary>
    public bool useTraceHide;

    /// <summary>The owner's network side, set when the charge hits.</summary>
    public IShipNetworkSide? networkOwner;

    /// <summary>The muzzle the charge was fired from; a pooled charge keeps its last one.</summary>
    public Transform? m_startPoint;

    // Game time at which the flight ends; the charge is flying while m_flying is set.
    private float m_lifeEnd;
    private bool m_flying;
    private bool m_inPool;
    private SeededRandom? m_random;

    // The world's clock and physics, taken at the start of each flight: a charge never leaves its world, and a
    // flying one reads both every frame (the current world is a lookup through the flow's context).
    private FrameTime? m_clock;
    private PhysicsWorld? m_physics;

    // The world's resource loader, kept while it lives: a charge goes back to its pool at the end of each flight.
    private ResourceLoader? m_loader;

    // The forward axis, with the rotation it was taken from: a charge flies with one rotation, and its movement and
    // its hit test each need the axis every frame.
    private Quaternion m_headingRotation;
    private Vector3 m_heading = Vector3.Transform(Vector3.UnitZ, default(Quaternion));

    // The length and direction of the speed along that axis (the direction made ready for the hit test's ray),
    // with the speed figure they were taken at; taken again when either changes.
    private float m_speedFigure = float.NaN;
    private float m_speedLength;
    private RayDirection m_speedDirection;

    float IChargeFigures.ChargeDamage => damage;

    /// <summary>The charge is flying (started and not yet back in the pool).</summary>
    public bool IsFlying => m_flying;

    /// <summary>The velocity the charge flies with: its forward axis times <see cref="chargeSpeed"/>.</summary>
    public Vector3 WorldSpeed => Heading(transform) * chargeSpeed;

    /// <summary>Starts the charge without a target.</summary>
    public void StartCharge(Transform? startPoint, SpaceShipFighter? inputOwner) => StartCharge(startPoint, -1, inputOwner);

    /// <summary>
    /// Starts the charge: active, fired from <paramref name="startPoint"/> by <paramref name="inputOwner"/> (each
    /// kept from the last start when not given), aimed at the ship with view id <paramref name="inputTarget"/> (-1
    /// for none), with a damage drawn from the weapon's range; the life time runs from now.
    /// </summary>
    public void StartCharge(Transform? startPoint, int inputTarget, SpaceShipFighter? inputOwner)
    {
        gameObject.SetActive(true);
        if (startPoint)
        {
            m_startPoint = startPoint;
        }
        if (inputOwner)
        {
            owner = inputOwner;
        }
        target = -1;
        targetObject = null;
        if (inputTarget != -1)
        {
            target = inputTarget;
            targetObject = FindShip(inputTarget)?.gameObject;
        }
        CalculateDamage();
        m_inPool = false;
        m_flying = true;
        var world = EngineWorld.Current;
        m_clock = world.Time;
        m_physics = PhysicsWorld.For(world);
        m_lifeEnd = m_clock.time + timeLife;
        OnChargeStart(m_startPoint, inputTarget);
    }

    /// <summary>Draws <see cref="damage"/> anew from the weapon's range.</summary>
    public void CalculateDamage()
    {
        float min = damageMin;
        float max = MathF.Max(damageMin, damageMax);
        damage = max > min ? RandomSource.Range(min, max) : min;
    }

    /// <summary>Enables or disables every mesh renderer under the charge.</summary>
    public void ShowTrace(bool show)
    {
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            renderer.enabled = show;
        }
    }

    /// <summary>Puts the charge back into the resource loader's pool and ends its flight; a pooled charge stays put.</summary>
    public virtual void CompleteUsing()
    {
        m_flying = false;
        // Already handed back and still in its pool container (a hit and the life's end in one frame, say).
        if (m_inPool && !gameObject.activeInHierarchy)
        {
            return;
        }
        m_inPool = true;
        ResourceLoader.Through(ref m_loader).PutReusableInPool(gameObject);
    }

    /// <summary>Movement, then the end of the flight once its life has passed.</summary>
    protected override void Update()
    {
        if (!m_flying)
        {
            return;
        }
        var clock = m_clock ?? EngineWorld.Current.Time;
        Move(clock.deltaTime);
        if (clock.time >= m_lifeEnd)
        {
            CompleteUsing();
        }
    }

    /// <summary>The hit test.</summary>
    protected override void LateUpdate()
    {
        if (m_flying)
        {
            CheckCollision();
        }
    }

    /// <summary>Moves the charge along its forward axis at <see cref="chargeSpeed"/>.</summary>
    protected virtual void Move(float deltaTime)
    {
        var t = transform;
        t.position += Heading(t) * (chargeSpeed * deltaTime);
    }

    /// <summary><paramref name="t"/>'s forward axis (the charge's own transform), taken again only when its rotation changed.</summary>
    private Vector3 Heading(Transform t)
    {
        var rotation = t.rotation;
        if (!rotation.AsVector128().AsInt32().Equals(m_headingRotation.AsVector128().AsInt32()))
        {
            m_headingRotation = rotation;
            m_heading = t.forward;
            m_speedFigure = float.NaN;
        }
        return m_heading;
    }

    /// <summary>The length of <see cref="WorldSpeed"/> along <paramref name="t"/>'s heading; its direction is then in <see cref="m_speedDirection"/>.</summary>
    private float SpeedLength(Transform t)
    {
        var heading = Heading(t);
        if (BitConverter.SingleToInt32Bits(chargeSpeed) != BitConverter.SingleToInt32Bits(m_speedFigure))
        {
            var speed = heading * chargeSpeed;
            m_speedFigure = chargeSpeed;
            m_speedLength = speed.Length();
            m_speedDirection = new RayDirection(speed / m_speedLength);
        }
        return m_speedLength;
    }

    /// <summary>
    /// On the client responsible for the shooter (its local player, a bot it controls or a ship built as a bot
    /// here): one ray along <see cref="WorldSpeed"/> over twice a frame's flight against world and ship colliders,
    /// ignoring triggers and every collider under the shooter's root; a hit goes to <see cref="Hit"/>.
    /// </summary>
    public virtual void CheckCollision()
    {
        if (!owner || !DecidesHits(owner!))
        {
            return;
        }
        var t = transform;
        float speedLength = SpeedLength(t);
        float length = speedLength * (m_clock ?? EngineWorld.Current.Time).deltaTime * 2f;
        if (!(length > 0f) || !float.IsFinite(length))
        {
            return;
        }
        var physics = m_physics ?? PhysicsWorld.For(EngineWorld.Current);
        if (physics.Raycast(t.position, in m_speedDirection, out var hit, length, HitMask,
                QueryTriggerInteraction.Ignore, owner!.transform.root))
        {
            Hit(hit);
        }
    }

    /// <summary>A hit: the damage, the impact effect and, for the local player's shots, the HUD's hit feedback.</summary>
    protected void Hit(RaycastHit hit)
    {
        networkOwner = owner ? owner!.GetShipNetworkBehaviour() : null;
        var struck = SpaceObjectOf(hit.collider);
        OnHit(hit);
        ShowImpact(hit, struck);
        if (struck && networkOwner is { isLocalPlayer: true })
        {
            HUDMarkersController.Instance?.HitMarker(struck);
            HUDCounter.Instance?.CreateText(struck!.transform, (int)MathF.Truncate(damage), Color.white);
        }
    }

    /// <summary>The damage of a hit; nothing in the base.</summary>
    public virtual void OnHit(RaycastHit hit)
    {
    }

    /// <summary>The start of a flight; nothing in the base.</summary>
    public virtual void OnChargeStart(Transform? startPoint, int inputTarget)
    {
    }

    /// <summary>
    /// Asks the shooter's network side to deal <paramref name="amount"/> (cut to a whole number in 0..32767) to
    /// <paramref name="receiver"/> at <paramref name="point"/> (world) from <paramref name="direction"/>.
    /// </summary>
    protected void SendDamage(SpaceObject receiver, float amount, Vector3 point, Vector3 direction)
    {
        var side = networkOwner ?? (owner ? owner!.GetShipNetworkBehaviour() : null);
        if (side is null || !receiver)
        {
            return;
        }
        var receiverSide = receiver.GetShipNetworkBehaviour();
        if (receiverSide is null)
        {
            return;
        }
        var args = new AttackArgs(WholeDamage(amount), receiver.transform.InverseTransformPoint(point), direction,
            receiverSide.GetNetworkId(), side.GetNetworkId());
        side.CmdDamage(args);
    }

    /// <summary><paramref name="amount"/> cut to a whole number in 0..<see cref="MaxDamage"/>; not a number gives 0.</summary>
    public static float WholeDamage(float amount) => float.IsNaN(amount) ? 0f : MathF.Truncate(Math.Clamp(amount, 0f, MaxDamage));

    /// <summary>The space object a collider belongs to, or none.</summary>
    protected static SpaceObject? SpaceObjectOf(Collider? collider) => collider ? collider!.GetComponentInParent<SpaceObject>() : null;

    /// <summary>The normalised direction from the charge to <paramref name="point"/>, or its heading when they meet.</summary>
    protected Vector3 DirectionTo(Vector3 point)
    {
        var d = point - transform.position;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : transform.forward;
    }

    /// <summary>Whether this client decides the hits of <paramref name="ship"/>'s charges.</summary>
    public static bool DecidesHits(SpaceShip ship)
    {
        // A ship built as a bot here answers without its network side, whose questions read the room.
        if (ship.objectType == ResourceBuildManager.BuildType.ai)
        {
            return true;
        }
        var side = ship.GetShipNetworkBehaviour();
        return side.isLocalPlayer || side.IsBotUnderMyControl();
    }

    /// <summary>The ship whose network side has view id <paramref name="viewId"/>, or none.</summary>
    public static SpaceShip? FindShip(int viewId)
    {
        foreach (var candidate in SpaceObject.spaceObjects.Values)
        {
            if (candidate is SpaceShip ship && ship && ship.GetShipNetworkBehaviour().GetNetworkId() == viewId)
            {
                return ship;
            }
        }
        return null;
    }

    private SeededRandom RandomSource => owner?.random ?? (m_random ??= new SeededRandom(GetInstanceID()));

    private void ShowImpact(RaycastHit hit, SpaceObject? struck)
    {
        var list = struck ? metalHitFxs : groundHitFxs;
        if (list.Length == 0 || !Utilities.ObjectInScreen(hit.point, explosionSfxDistanceMax))
        {
            return;
        }
        SpawnImpact(list[RandomSource.Range(0, list.Length)], hit);
    }

    // Apart from the checks above: its closure would otherwise be allocated on every hit, shown or not.
    private void SpawnImpact(string path, RaycastHit hit)
    {
        GameObject effect;
        try
        {
            effect = ResourceLoader.Instance.Load(path, true);
        }
        catch (Exception e)
        {
            s_log.Warning($"The impact effect {path} of {name} can't be loaded: {e.Message}");
            return;
        }
        var normal = hit.normal.LengthSquared() > 1e-12f ? hit.normal : -transform.forward;
        effect.transform.SetPositionAndRotation(hit.point, Rotation.LookRotation(normal));
        effect.transform.SetParent(hit.transform, true);
        effect.SetActive(true);
        var host = effect.GetComponent<PooledEffectHost>() ?? effect.AddComponent<PooledEffectHost>();
        host.Invoke(() =>
        {
            if (effect)
            {
                ResourceLoader.Instance.PutReusableInPool(effect);
            }
        }, ImpactEffectLife);
    }

    /// <summary>Scratch buffers of the current world's hit tests.</summary>
    internal sealed class Scratch
    {
        private static readonly WorldLocal<Scratch> s_scratch = new(static () => new Scratch());

        public static Scratch Current => s_scratch.Value;

        public Collider[] Colliders = new Collider[64];

        public readonly List<SpaceObject> Struck = new(16);
    }
}
