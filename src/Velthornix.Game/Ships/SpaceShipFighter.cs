using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Ships;

/// <summary>
/// The battle ship: the ship that every battle and hangar-stand ship is. On top of the ship's state it keeps the
/// current target and the start pose, runs the frame step (regeneration, fuel, the silence of ships that aren't the
/// local player's), shows and hides the ship, turns collisions into damage, and has the battle versions of
/// destruction and respawn.
/// </summary>
public partial class SpaceShipFighter : SpaceShip
{
    /// <summary>Impulse of a collision that costs one point of damage (a tenth of it for a bot of this client).</summary>
    public const float CollisionImpulsePerPoint = 100f;

    private static readonly WorldEvent<Action<SpaceShip>> s_onLocalPlayerSpawn = new();

    /// <summary>The start position.</summary>
    public Vector3 startPositoin;

    /// <summary>The start rotation.</summary>
    public Quaternion startRotation = Quaternion.Identity;

    /// <summary>Number of subsystem slots.</summary>
    public int subsystemSlots;

    /// <summary>Number of weapon slots.</summary>
    public int weaponSlots;

    /// <summary>The subsystems by slot; an empty slot holds null.</summary>
    public List<Subsystem?> subsystems = [];

    /// <summary>The weapons by slot; an empty slot holds null.</summary>
    public List<Weapon?> weapons = [];

    /// <summary>Where each weapon slot's weapon is mounted.</summary>
    public Transform?[] weaponMountingPoints = [];

    /// <summary>Where the subsystems are mounted.</summary>
    public Transform? subsystemsMountingPoint;

    /// <summary>Where each special weapon is mounted.</summary>
    public Transform?[] specialWeaponMountingPoints = [];

    /// <summary>The names of the ship's special-weapon templates.</summary>
    public List<string> specialWeaponIds = [];

    /// <summary>The built special weapons by index; a failed build holds null.</summary>
    public List<Weapon?> specialWeapons = [];

    /// <summary>The result of the last frame's aim test.</summary>
    public bool isWeaponOnTarget;

    /// <summary>The sounds of a ship that isn't the local player's have been switched off.</summary>
    protected bool m_audioIsDisabled;

    /// <summary>A target was set.</summary>
    public event Action<SpaceShip?>? SetTargetEvent;

    /// <summary>A target was unset.</summary>
    public event Action<SpaceShip?>? UnsetTargetEvent;

    /// <summary>The local player's ship has started (the current world's).</summary>
    public static event Action<SpaceShip>? OnLocalPlayerSpawn
    {
        add => s_onLocalPlayerSpawn.Add(value);
        remove => s_onLocalPlayerSpawn.Remove(value);
    }

    /// <summary>The current target.</summary>
    public SpaceShip? currentTarget { get; set; }

    /// <summary>Raises <see cref="OnLocalPlayerSpawn"/> for <paramref name="ship"/>.</summary>
    protected static void RaiseLocalPlayerSpawn(SpaceShip ship) => s_onLocalPlayerSpawn.Handlers?.Invoke(ship);

    /// <summary>Sets the target and raises <see cref="SetTargetEvent"/>.</summary>
    public void SetTarget(SpaceShip? inputTarget)
    {
        currentTarget = inputTarget;
        SetTargetEvent?.Invoke(inputTarget);
    }

    /// <summary>With a target given, clears the current one (whatever it is); raises <see cref="UnsetTargetEvent"/> in every case.</summary>
    public void UnsetTarget(SpaceShip? inputTarget)
    {
        if (inputTarget is not null)
        {
            currentTarget = null;
        }
        UnsetTargetEvent?.Invoke(inputTarget);
    }

    /// <summary>Stores the start pose.</summary>
    public void SetupTransfrom(Vector3 position, Quaternion rotation)
    {
        startPositoin = position;
        startRotation = rotation;
    }

    /// <summary>
    /// Stores how the ship was built; a display ship (dummy) gets a kinematic body, this component and its flight model
    /// disabled, and its "VFXs" child deactivated.
    /// </summary>
    public override void SetObjectType(int type)
    {
        objectType = (ResourceBuildManager.BuildType)type;
        if (objectType != ResourceBuildManager.BuildType.dummy)
        {
            return;
        }
        var body = GetRigidbody();
        if (body is not null)
        {
            body.isKinematic = true;
        }
        enabled = false;
        var model = GetShipPhysicsModel();
        if (model is not null)
        {
            model.enabled = false;
        }
        var destroyEffect = GetComponent<FXSpaceObjectDestroyHandler>();
        if (destroyEffect is not null)
        {
            destroyEffect.enabled = false;
        }
        var effects = transform.Find("VFXs");
        if (effects)
        {
            effects!.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Every copy, when the destruction arrives: the destroyed event; the local player's ship ends a burn at throttle
    /// 0; the fire state goes off; the ship is hidden.
    /// </summary>
    public override void DestroyShip()
    {
        base.DestroyShip();
        if (GetShipNetworkBehaviour().isLocalPlayer)
        {
            SetThrottleForce(0f);
        }
        ForceFire(false);
        StateShip(false);
    }

    /// <summary>
    /// Every copy, when the respawn arrives: shown (the local ship as its camera view shows it), placed at a respawn
    /// spot when this client controls it, refilled, the local ship's throttle at 0, the weapons reloaded and the
    /// special weapons emptied, then alive again.
    /// </summary>
    public override void Respawn()
    {
        var network = GetShipNetworkBehaviour();
        bool local = network.isLocalPlayer;
        bool ownBot = !local && network.IsBotUnderMyControl();
        if (local)
        {
            // Shown as the camera's view mode shows it; without a camera rig it is shown.
            StateShip(currentCameraController?.currentViewMode?.showShip ?? true);
        }
        if (local || ownBot)
        {
            ShipRoundRules.Current?.AncorPlayerToRepawn(this);
        }
        if (!local)
        {
            StateShip(true);
        }
        Recharge();
        if (local)
        {
            SetThrottleForce(0f);
        }
        foreach (var weapon in weapons)
        {
            if (weapon)
            {
                weapon!.ForceRecharge();
            }
        }
        foreach (var weapon in specialWeapons)
        {
            if (weapon)
            {
                weapon!.SpecialRecharge();
            }
        }
        base.Respawn();
    }

    /// <summary>The frame step: regeneration and fuel, the aim test, then, once, the silence of a ship that isn't the local player's.</summary>
    protected override void Update()
    {
        CalculateShipProperties();
        isWeaponOnTarget = CheckWeaponOnTarget();
        if (!m_audioIsDisabled && networkBehaviour is { isLocalPlayer: false })
        {
            foreach (var source in GetComponentsInChildren<AudioSource>(includeInactive: true))
            {
                source.enabled = false;
            }
            foreach (var player in GetComponentsInChildren<SFXPlayer>(includeInactive: true))
            {
                player.enabled = false;
            }
            m_audioIsDisabled = true;
        }
    }

    /// <summary>
    /// A collision in battle costs the controlling client's ship up to one point: the impulse over 100 (over 10 for a
    /// bot of this client), as a hit of its own sent through its network side.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => TakeCollision(collision.impulse);

    /// <summary>The collision damage of a contact with <paramref name="impulse"/> (see <see cref="OnCollisionEnter"/>).</summary>
    protected void TakeCollision(Vector3 impulse)
    {
        if (!Utilities.IsGameplayScene() || Utilities.IsTutorial() || isDeath)
        {
            return;
        }
        var network = GetShipNetworkBehaviour();
        bool local = network.isLocalPlayer;
        bool ownBot = !local && network.IsBotUnderMyControl();
        if (!local && !ownBot)
        {
            return;
        }
        float x = impulse.Length() / CollisionImpulsePerPoint;
        if (ownBot)
        {
            x *= 10f;
        }
        int id = network.GetNetworkId();
        network.CmdDamage(new AttackArgs(Math.Clamp(x, 0f, 1f), Vector3.Zero, Vector3.Zero, id, id));
    }
}
