using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>Complete when the player's throttle is strictly above (<see cref="sign"/>) or below <see cref="targetValue"/>.</summary>
public class ThrottleTrigger : MissionTrigger
{
    /// <summary>The threshold.</summary>
    public float targetValue;

    /// <summary>Above (true) or below (false).</summary>
    public bool sign;

    /// <summary>Whether <paramref name="throttle"/> passes the threshold; never at exactly the threshold.</summary>
    public static bool Passes(float throttle, float target, bool above) => above ? throttle > target : throttle < target;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!isInit || isCompleted)
        {
            return;
        }
        var ship = PlayerInput.Instance?.spaceShip;
        if (ship != null && Passes(ship.throttle, targetValue, sign))
        {
            Activate();
            enabled = false;
        }
    }
}
