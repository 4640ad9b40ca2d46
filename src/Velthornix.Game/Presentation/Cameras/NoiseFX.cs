using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>Base of the components that take the view noise: the generator hands each one its shake sample.</summary>
public class NoiseFX : Behaviour
{
    /// <summary>The current shake sample.</summary>
    public Vector3 randomVector;

    /// <summary>Stores the shake sample (a sample that is not finite reads as none).</summary>
    public virtual void SetRandomPosition(Vector3 randomPosition) => randomVector = CameraMath.Finite(randomPosition);
}
