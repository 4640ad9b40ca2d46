using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Ships;

/// <summary>
/// A debug read-out of the object's rigid body: its angular velocity in local space and its magnitude. The engine
/// has no immediate-mode debug GUI: a debug overlay reads <see cref="GetDebugLines"/>, or the read-out goes to
/// <see cref="label"/> every frame when one is set. No battle flow depends on it.
/// </summary>
public class SpaceshipCharacteristicsAnalizer : Behaviour
{
    /// <summary>The screen label that shows the read-out, or none.</summary>
    public ScreenLabel? label;

    /// <summary>The angular velocity in local space as "{0} {1} {2}" and its magnitude as "{0}"; none without a rigid body.</summary>
    public (string AngularVelocity, string Magnitude)? GetDebugLines()
    {
        var body = GetComponent<Rigidbody>();
        if (body is null)
        {
            return null;
        }
        var local = transform.InverseTransformDirection(body.angularVelocity);
        return (string.Format(CultureInfo.CurrentCulture, "{0} {1} {2}", local.X, local.Y, local.Z),
            string.Format(CultureInfo.CurrentCulture, "{0}", local.Length()));
    }

    /// <summary>Writes the read-out to <see cref="label"/> when one is set and there is a rigid body.</summary>
    protected override void LateUpdate()
    {
        if (label && GetDebugLines() is { } lines)
        {
            label!.text = lines.AngularVelocity + "\n" + lines.Magnitude;
        }
    }
}
