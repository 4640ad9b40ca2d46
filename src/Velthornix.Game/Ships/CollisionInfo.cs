using Velthornix.Engine.Physics;

namespace Velthornix.Game.Ships;

/// <summary>The argument of a collision notification: the ray hit that found the contact.</summary>
public sealed class CollisionInfo : EventArgs
{
    /// <summary>The hit.</summary>
    public RaycastHit Hit;
}
