using Velthornix.Engine.Core;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The ship's force-shield bubble; the ship only activates or deactivates its object.</summary>
public class ForceShield : Behaviour
{
}
