using System.Numerics;

namespace Velthornix.Game.Ships;

/// <summary>The bot pilot component of a bot's ship, started when this client takes the bot.</summary>
public interface IBotPilot
{
    /// <summary>Starts the pilot with its start position and patrol range.</summary>
    void Init(Vector3 position, float range);
}
