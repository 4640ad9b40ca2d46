using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Match.World;

/// <summary>Constant spin of a decor object about its local axes.</summary>
public class Rotation : Behaviour
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 rotationSpeed;

    /// <inheritdoc />
    protected override void Update()
    {
        transform.localRotation = Engine.Maths.Rotation.Euler(transform.localEulerAngles + (rotationSpeed * Time.deltaTime));
    }
}
