using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// An older, self-starting HUD root that drives four dials (shield, hull, throttle, fuel), the speed and the current
/// charge count of the local ship. It runs only where a scene holds it; nothing in the game creates it.
/// </summary>
public class HUDRootController : Behaviour
{
    private static readonly Logger s_log = Log.For("HUDRootController");

    /// <summary>Shield dial.</summary>
    public HUDCircleProgress? shield;

    /// <summary>Hull dial.</summary>
    public HUDCircleProgress? structure;

    /// <summary>Fuel dial.</summary>
    public HUDCircleProgress? fuel;

    /// <summary>Throttle dial.</summary>
    public HUDCircleProgress? throttle;

    /// <summary>Current charges.</summary>
    public HUDText? currentCharge;

    /// <summary>Charges left (not driven).</summary>
    public HUDText? chargeLeft;

    /// <summary>Speed.</summary>
    public HUDText? speed;

    private SpaceShipFighter? _subscribed;

    /// <inheritdoc />
    protected override void Start()
    {
        s_log.Info($"{GetType().Name} - {name}: initialization");
        var ship = PlayerInput.Instance?.spaceShip;
        if (ship == null)
        {
            return;
        }
        if (shield != null)
        {
            shield.maxValue = ship.shieldCapacity;
        }
        if (structure != null)
        {
            structure.maxValue = ship.hullArmor;
        }
        if (throttle != null)
        {
            throttle.maxValue = ((ship.GetShipPhysicsModel()?.forsagePower ?? 0f) + 1f) * 100f;
        }
        if (fuel != null)
        {
            fuel.maxValue = 100f;
        }
        currentCharge?.SetText(HUDNumbers.Int(ship.GetCurrentChargeCount()));
        ship.DisableSpaceObjectEvent += OnDisable;
        _subscribed = ship;
        Update();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var ship = PlayerInput.Instance?.spaceShip;
        if (ship == null)
        {
            return;
        }
        shield?.SetValue(ship.shieldCapacity > 0f ? ship.currentShieldCapacity / ship.shieldCapacity : 0f);
        structure?.SetValue(ship.hullArmor > 0f ? ship.currentHullArmor / ship.hullArmor : 0f);
        var model = ship.GetShipPhysicsModel();
        throttle?.SetValue(model != null ? model.throttle : ship.throttle);
        fuel?.SetValue(ship.GetFuelTankFilling());
        if (speed != null)
        {
            var local = model != null ? model.GetLocalVelocity() : ship.transform.InverseTransformDirection(ship.velocity);
            speed.SetText(HUDNumbers.Int(float.IsFinite(local.Z) ? (int)local.Z : 0));
        }
        currentCharge?.SetText(HUDNumbers.Int(ship.GetCurrentChargeCount()));
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.DisableSpaceObjectEvent -= OnDisable;
            _subscribed = null;
        }
        base.OnDestroy();
    }

    // The ship's disable event needs no answer here.
    private static void OnDisable(SpaceObject spaceObject)
    {
    }
}
