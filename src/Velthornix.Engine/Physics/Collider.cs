using Velthornix.Engine.Core;

namespace Velthornix.Engine.Physics;

/// <summary>Base of the collision shapes; the physics module supplies the concrete shapes.</summary>
public abstract class Collider : Component
{
    /// <summary>Whether the collider is a trigger volume (reports overlaps, does not collide).</summary>
    public bool isTrigger { get; set; }

    /// <summary>Whether the collider takes part in physics.</summary>
    public bool enabled { get; set; } = true;
}
