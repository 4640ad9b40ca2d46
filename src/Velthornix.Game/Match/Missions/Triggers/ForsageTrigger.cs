using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>Complete when the player's ship has its afterburner on.</summary>
public class ForsageTrigger : MissionTrigger
{
    /// <inheritdoc />
    protected override void Update()
    {
        if (!isInit || isCompleted)
        {
            return;
        }
        var ship = PlayerInput.Instance?.spaceShip;
        if (ship != null && ship.forsage)
        {
            Activate();
            enabled = false;
        }
    }
}
