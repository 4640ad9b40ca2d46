using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;

namespace Velthornix.Game.Ships;

/// <summary>
/// A debug read-out of the object's rigid body: its angular velocity in local space and its magnitude. There is no
/// immediate-mode debug GUI; a debug overlay draws <see cref="GetDebugLines"/>.
/// </summary>
public class SpaceshipCharacteristicsAnalizer : Behaviour
{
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
}
