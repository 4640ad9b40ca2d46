using Velthornix.Engine.Core;

namespace Velthornix.Game.Ships;

/// <summary>A component under a bot's ship that the bot pilot binds to the ship when it starts.</summary>
public class AIExtension : Behaviour
{
    /// <summary>The ship the extension serves.</summary>
    public SpaceShipFighter? m_owner;

    /// <summary>Binds the extension to <paramref name="owner"/>.</summary>
    public virtual void Init(SpaceShipFighter owner) => m_owner = owner;
}
