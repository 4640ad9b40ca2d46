namespace Velthornix.Engine.Physics;

/// <summary>How a force or torque acts on a body.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons): it acts over the next fixed step, scaled by the step's length.</summary>
    Force,

    /// <summary>An instantaneous impulse (newton-seconds), applied whole at the next fixed step.</summary>
    Impulse,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>The world's default (<see cref="Physics.queriesHitTriggers"/>, on unless changed).</summary>
    UseGlobal,

    /// <summary>Triggers are skipped.</summary>
    Ignore,

    /// <summary>Triggers are reported.</summary>
    Collide,
}
