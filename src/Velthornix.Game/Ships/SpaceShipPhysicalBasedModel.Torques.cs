using System.Numerics;
using Velthornix.Engine.Maths;

namespace Velthornix.Game.Ships;

public partial class SpaceShipPhysicalBasedModel
{
    /// <summary>Throttle at or below which a heavy ship does not steer.</summary>
    public const float HeavyShipSteeringThrottle = 0.1f;

    /// <summary>What one physics step adds to the body.</summary>
    /// <param name="ThrustersPower">The torque input of the step (pitch, yaw, roll), whether applied or not.</param>
    /// <param name="LocalTorque">The torque added in the ship's own axes.</param>
    /// <param name="WorldTorque">The heavy ship's self-levelling torque, in world axes.</param>
    public readonly record struct Torques(Vector3 ThrustersPower, Vector3 LocalTorque, Vector3 WorldTorque);

    /// <summary>
    /// The torques of one physics step, from the model's mode, gains, curve and throttle, without touching any state.
    /// </summary>
    /// <param name="localDirection">The wanted direction in the ship's own axes (x right, y up, z forward).</param>
    /// <param name="rollDegrees">The ship's roll angle, -180..180 (used only with <see cref="useAutoHorizont"/>).</param>
    /// <param name="misalignment">|forward - direction|: 0 when aligned, 2 when opposite.</param>
    /// <param name="shipUp">The ship's up axis in world space (heavy ship).</param>
    /// <param name="angularVelocity">The body's angular velocity in world space, radians per second (heavy ship).</param>
    public Torques ComputeTorques(Vector3 localDirection, float rollDegrees, float misalignment, Vector3 shipUp, Vector3 angularVelocity)
    {
        var v = localDirection;
        float c = -(Curve(MathF.Abs(v.X)) * Mathf.Sign(v.X));
        if (v.Y < 0f)
        {
            c = Curve(MathF.Abs(c - v.Y) * 0.5f) * Mathf.Sign(c);
        }
        float h = 0f;
        if (useAutoHorizont)
        {
            h = rollDegrees * (misalignment * 0.004f - 0.004f);
        }
        switch (flyMode)
        {
            case PhysicsFlyMode.Fighter:
            {
                var power = new Vector3(pitch * -v.Y, yaw * v.X, roll * (autoHorizon ? c + h : c));
                return new Torques(power, power, Vector3.Zero);
            }
            case PhysicsFlyMode.HeavyShip:
            {
                var power = new Vector3(pitch * -v.Y, yaw * v.X, roll * (c + h));
                float p = stabilityThrustersPower;
                var s = Vector3.Cross(PredictedUp(shipUp, angularVelocity, p), Vector3.UnitY);
                float k = StabilityFactor;
                var local = throttle > HeavyShipSteeringThrottle ? power : Vector3.Zero;
                return new Torques(power, local, p * p * k * s);
            }
            default:
                return new Torques(thrustersPower, Vector3.Zero, Vector3.Zero);
        }
    }

    /// <summary>The levelling factor of a heavy ship at the current throttle: 1 - throttle, within the minimum and 1.</summary>
    public float StabilityFactor => Math.Clamp(1f - throttle, stabilityMinimumPower, 1f);

    // Where the up axis will be shortly: turned by w * 57.29578 * 0.3 / P degrees about the angular velocity.
    private static Vector3 PredictedUp(Vector3 up, Vector3 angularVelocity, float p)
    {
        float w = angularVelocity.Length();
        if (!(w > 0f) || !(p != 0f) || !float.IsFinite(w))
        {
            return up;
        }
        var q = Rotation.AngleAxis(w * 57.29578f * 0.3f / p, angularVelocity / w);
        return Vector3.Transform(up, q);
    }

    private float Curve(float x) => zAxisPower?.Evaluate(x) ?? 0f;
}
