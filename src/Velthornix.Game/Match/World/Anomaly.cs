using Velthornix.Engine.Core;

namespace Velthornix.Game.Match.World;

/// <summary>The base of the map's hazard zones.</summary>
public class Anomaly : Behaviour
{
}
