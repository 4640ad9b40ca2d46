namespace Velthornix.Game.Ships;

/// <summary>How a flight model turns the wanted direction into torques.</summary>
public enum PhysicsFlyMode
{
    /// <summary>Steers at any throttle; levels toward the horizon only when the pilot asks for it.</summary>
    Fighter = 0,

    /// <summary>Steers only above a tenth of the throttle and rights itself, strongly when slow.</summary>
    HeavyShip = 1,
}
