using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Ships;

/// <summary>
/// The bot pilot: a four-state machine that patrols random points around its start, attacks a chosen enemy by
/// flying straight at it, breaks away when too close, or does nothing. It picks enemies with a sphere trigger around
/// the ship (<see cref="AIAutoTargetExtension"/>) and fires all its guns when the target lies within the firing band
/// and a narrow cone ahead while its radar holds a lock. Ranges and cone come from the difficulty table.
/// </summary>
/// <remarks>
/// Main thread only. It thinks late in the frame, and only on the client that controls the bot; target pick-up runs
/// in the physics step.
/// </remarks>
public partial class AIShipFighter : Behaviour, IBotPilot
{
    /// <summary>The pilot's states.</summary>
    public enum AIState
    {
        /// <summary>Flies to random points around its start.</summary>
        patrol = 0,

        /// <summary>Flies straight at its target.</summary>
        attack = 1,

        /// <summary>Breaks away from a target that came too close.</summary>
        changeOfPosition = 2,

        /// <summary>Does nothing.</summary>
        nothing = 3,
    }

    /// <summary>Name of the child object that carries the targeting sphere.</summary>
    public const string TargetingObjectName = "AIAutoTargetExtension";

    /// <summary>Distance from a patrol point at which the next one is drawn.</summary>
    public const float PatrolArrivalDistance = 100f;

    /// <summary>The factor on a steering vector handed to the ship.</summary>
    public const float SteeringScale = 100f;

    private static readonly WorldLocal<int> s_botsCount = new();
    private static readonly WorldLocal<Dictionary<int, AIShipFighter>> s_bots = new(static () => []);

    // The draws of patrol points and bot names; one seeded source per world.
    private static readonly WorldLocal<SeededRandom> s_random = new(static () => new SeededRandom(0xB075));

    /// <summary>The state (see <see cref="State"/> for a write that enters it).</summary>
    public AIState state;

    /// <summary>Half-angle of the firing cone ahead, in degrees.</summary>
    public float minAngleToFire;

    /// <summary>The pilot fires only closer than this.</summary>
    public float maxFireRange;

    /// <summary>The pilot breaks away at this distance or closer.</summary>
    public float minFireRange;

    /// <summary>A group number of the ship template (the pilot does not use it).</summary>
    public int group;

    /// <summary>The extensions under the ship, collected by <see cref="Init"/>.</summary>
    public AIExtension[] extensions = [];

    /// <summary>The ship the pilot flies.</summary>
    public SpaceShipFighter? spaceShip;

    /// <summary>What the pilot attacks.</summary>
    public SpaceObject? target;

    /// <summary>The target's position at the last think step.</summary>
    public Vector3 destination;

    /// <summary>The point of the current break-away, used as the steering direction itself.</summary>
    public Vector3 changePositionVector;

    /// <summary>The current patrol point.</summary>
    public Vector3 newPatrolDestination;

    /// <summary>The centre of the patrol.</summary>
    public Vector3 initPosition;

    /// <summary>The patrol's radius.</summary>
    public float patrolRange;

    /// <summary>Never picks targets or patrols by itself (missions and the tutorial drive it).</summary>
    public bool passive;

    private AIAutoTargetExtension? _targeting;
    private bool _listening;

    /// <summary>Bots counted (nothing reads it).</summary>
    public static int botsCount
    {
        get => s_botsCount.Value;
        set => s_botsCount.Value = value;
    }

    /// <summary>A table of bots (empty; nothing reads it).</summary>
    public static Dictionary<int, AIShipFighter> bots => s_bots.Value;

    /// <summary>The world's source of pilot draws; set it to make a test's draws known.</summary>
    public static SeededRandom WorldRandom
    {
        get => s_random.Value;
        set => s_random.Value = value;
    }

    /// <summary>The source of this pilot's draws; the world's by default.</summary>
    public SeededRandom? random { get; set; }

    /// <summary>The pilot's targeting extension, once it is made.</summary>
    public AIAutoTargetExtension? TargetingExtension => _targeting ? _targeting : null;

    /// <summary>The state; writing it enters it (a new patrol or break-away point, the throttle).</summary>
    public new AIState State
    {
        get => state;
        set => Enter(value);
    }

    private SeededRandom Draws => random ?? WorldRandom;

    /// <summary>Starts the pilot: its extensions bound to the ship, its patrol centre and range; patrolling unless passive.</summary>
    public void Init(Vector3 pos, float range)
    {
        spaceShip ??= GetComponent<SpaceShipFighter>();
        extensions = GetComponentsInChildren<AIExtension>(includeInactive: true);
        if (spaceShip is not null)
        {
            foreach (var extension in extensions)
            {
                extension.Init(spaceShip);
            }
        }
        initPosition = pos;
        patrolRange = range;
        if (!passive)
        {
            State = AIState.patrol;
        }
    }

    /// <summary>The ship is back: the patrol centre is where it is now; patrolling unless passive.</summary>
    public void OnRespawn()
    {
        if (spaceShip is not null)
        {
            initPosition = spaceShip.transform.position;
        }
        if (!passive)
        {
            State = AIState.patrol;
        }
    }

    /// <summary>A scene or mission trigger met <paramref name="initiator"/>: a patrolling, active pilot attacks it.</summary>
    public void ActivateTrigger(SpaceObject initiator)
    {
        if (state == AIState.patrol && !passive)
        {
            target = initiator;
            State = AIState.attack;
        }
    }

    /// <summary>The figures of difficulty row <paramref name="rank"/> (1 to 5; any other rank has its own row).</summary>
    public static (float TargetingRange, float MinFireRange, float MaxFireRange, float MinAngleToFire) Difficulty(int rank) => rank switch
    {
        1 => (1000f, 100f, 500f, 8f),
        2 => (2000f, 100f, 600f, 10f),
        3 => (2000f, 150f, 700f, 10f),
        4 => (2000f, 200f, 750f, 10f),
        5 => (2000f, 250f, 800f, 10f),
        _ => (2000f, 150f, 1000f, 10f),
    };

    /// <summary>Sets the firing figures and the targeting range from difficulty row <paramref name="rank"/>.</summary>
    public void ApplyDifficulty(int rank)
    {
        var row = Difficulty(rank);
        minAngleToFire = row.MinAngleToFire;
        maxFireRange = row.MaxFireRange;
        minFireRange = row.MinFireRange;
        if (_targeting)
        {
            _targeting!.targetingRange = row.TargetingRange;
        }
    }

    /// <summary>
    /// In a battle: the targeting sphere on a child of its own, the respawn listened to, and the figures of the
    /// application's difficulty rank.
    /// </summary>
    protected override void Awake()
    {
        spaceShip ??= GetComponent<SpaceShipFighter>();
        if (!Utilities.IsGameplayScene())
        {
            return;
        }
        // A copy of a ship that already woke in battle carries its sphere with it: that one is kept.
        var existing = transform.Find(TargetingObjectName);
        _targeting = existing ? existing!.GetComponent<AIAutoTargetExtension>() : null;
        if (!_targeting)
        {
            var child = new GameObject(TargetingObjectName);
            child.transform.SetParent(transform, false);
            child.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            var sphere = child.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            _targeting = child.AddComponent<AIAutoTargetExtension>();
        }
        if (spaceShip is not null)
        {
            spaceShip.RespawnEvent += OnRespawn;
            _listening = true;
        }
        ApplyDifficulty(ApplicationManager.Instance?.rank ?? 1);
    }

    /// <summary>Stops listening to the ship's respawn.</summary>
    protected override void OnDestroy()
    {
        if (_listening && spaceShip is not null)
        {
            spaceShip.RespawnEvent -= OnRespawn;
            _listening = false;
        }
    }

    /// <summary>The think step: steering, then firing, on the client that controls the bot.</summary>
    protected override void LateUpdate() => Think();

    /// <summary>One think step (see <see cref="LateUpdate"/>).</summary>
    public void Think()
    {
        var ship = spaceShip;
        if (ship is null || !ship.GetShipNetworkBehaviour().IsBotUnderMyControl())
        {
            return;
        }
        Steer(ship);
        Fire(ship);
    }

    private void Steer(SpaceShipFighter ship)
    {
        var position = ship.transform.position;
        switch (state)
        {
            case AIState.patrol:
                if (Vector3.Distance(position, newPatrolDestination) > PatrolArrivalDistance)
                {
                    ship.SetDirection((newPatrolDestination - position) * SteeringScale);
                }
                else
                {
                    State = AIState.patrol;
                }
                break;
            case AIState.attack:
                if (HasTarget())
                {
                    destination = target!.transform.position;
                    ship.SetDirection((destination - position) * SteeringScale);
                }
                else
                {
                    state = AIState.patrol;
                }
                break;
            case AIState.changeOfPosition:
                if (HasTarget())
                {
                    if (Vector3.Distance(position, target!.transform.position) < maxFireRange)
                    {
                        ship.SetDirection(changePositionVector * SteeringScale);
                    }
                    else
                    {
                        State = AIState.attack;
                    }
                }
                else
                {
                    state = AIState.patrol;
                }
                break;
        }
    }

    private void Fire(SpaceShipFighter ship)
    {
        if (state != AIState.attack || !HasTarget())
        {
            return;
        }
        var position = ship.transform.position;
        float d = Vector3.Distance(position, target!.transform.position);
        if (d >= maxFireRange)
        {
            return;
        }
        if (d <= minFireRange)
        {
            State = AIState.changeOfPosition;
            return;
        }
        if (VectorMath.Angle(position - destination, -ship.transform.forward) < minAngleToFire && ship.currentTarget)
        {
            ship.ActivateAllweapons();
        }
    }

    private bool HasTarget() => target;

    private void Enter(AIState value)
    {
        state = value;
        switch (value)
        {
            case AIState.patrol:
                newPatrolDestination = PatrolPoint();
                spaceShip?.SetThrottle(1f);
                break;
            case AIState.changeOfPosition:
                changePositionVector = PatrolPoint();
                spaceShip?.SetThrottle(1f);
                break;
            case AIState.attack:
                spaceShip?.SetThrottle(1f);
                break;
            case AIState.nothing:
                spaceShip?.SetThrottle(0f);
                break;
        }
    }

    // The centre plus a random direction times a random share in [-1, 1] of the range.
    private Vector3 PatrolPoint()
    {
        var draws = Draws;
        var u = new Vector3(draws.Range(-1f, 1f), draws.Range(-1f, 1f), draws.Range(-1f, 1f));
        float length = u.Length();
        u = length > 1e-6f ? u / length : Vector3.UnitZ;
        float r = draws.Range(-1f, 1f);
        return initPosition + u * r * patrolRange;
    }
}
