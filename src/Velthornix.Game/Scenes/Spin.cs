using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Scenes;

/// <summary>Turns its object steadily about a local axis.</summary>
public sealed class Spin : Behaviour
{
    /// <summary>The axis, in the object's local space.</summary>
    public Vector3 axis { get; set; } = Vector3.UnitY;

    /// <summary>Degrees per second of game time.</summary>
    public float degreesPerSecond { get; set; } = 20f;

    /// <inheritdoc />
    protected override void Update() => transform.Rotate(axis, degreesPerSecond * Time.deltaTime);
}
