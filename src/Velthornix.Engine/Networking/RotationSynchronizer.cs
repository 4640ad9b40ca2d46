using System.Numerics;
using Velthornix.Engine.Timing;

namespace Velthornix.Engine.Networking;

/// <summary>
/// Streams one rotation as a block of a component's state and turns a remote copy toward the received rotations.
/// </summary>
public sealed class RotationSynchronizer : TransformValueSynchronizer<Quaternion, RotationSyncModel>
{
    /// <summary>Creates a synchroniser following <paramref name="model"/>.</summary>
    public RotationSynchronizer(RotationSyncModel model)
        : base(model)
    {
    }

    /// <summary>The last received rotation.</summary>
    public Quaternion receivedRotation => Interpolator.TargetRotation;

    private protected override bool SynchronizeEnabled => model.synchronizeEnabled;

    private protected override bool Interpolates => model.interpolate;

    private protected override Quaternion Received => receivedRotation;

    /// <summary>The rotation to show this frame, starting from <paramref name="current"/> (frame time from <see cref="Time"/>).</summary>
    public Quaternion NextRotation(Quaternion current) => Next(current, Time.deltaTime);

    /// <summary>The rotation to show after <paramref name="deltaSeconds"/>, starting from <paramref name="current"/>.</summary>
    public Quaternion NextRotation(Quaternion current, float deltaSeconds) => Next(current, deltaSeconds);

    private protected override void Write(NetworkStream stream, Quaternion value) => stream.SendNext(value);

    private protected override void Read(NetworkStream stream, long serverTimeMs)
    {
        // A rotation that is not finite, or has no length to normalise, is ignored: the last one stands.
        var rotation = stream.ReceiveQuaternion();
        var lengthSquared = rotation.LengthSquared();
        if (float.IsFinite(lengthSquared) && lengthSquared > 1e-6f)
        {
            Interpolator.OnReceived(Vector3.Zero, Quaternion.Normalize(rotation), serverTimeMs);
        }
    }

    private protected override Quaternion Interpolate(Quaternion current, float deltaSeconds)
    {
        Interpolator.FallbackRate = model.fallbackRate;
        return Interpolator.NextRotation(current, deltaSeconds);
    }
}
