using System.Numerics;
using Velthornix.Engine.Timing;
using Velthornix.Rooms.Sync;

namespace Velthornix.Engine.Networking;

/// <summary>
/// Streams one rotation as a block of a component's state and turns a remote copy toward the received rotations.
/// </summary>
public sealed class RotationSynchronizer
{
    private readonly TransformInterpolator _interpolator = new();

    /// <summary>Creates a synchroniser following <paramref name="model"/>.</summary>
    public RotationSynchronizer(RotationSyncModel model) => this.model = model;

    /// <summary>The settings; read at every call, so changes apply at once.</summary>
    public RotationSyncModel model { get; }

    /// <summary>True once a rotation has been received.</summary>
    public bool hasReceived => _interpolator.HasTarget;

    /// <summary>The last received rotation.</summary>
    public Quaternion receivedRotation => _interpolator.TargetRotation;

    /// <summary>Writes <paramref name="currentRotation"/>, or reads the received one; nothing when synchronisation is off.</summary>
    public void SerializeState(Quaternion currentRotation, NetworkStream stream, NetworkMessageInfo info)
    {
        if (!model.synchronizeEnabled)
        {
            return;
        }

        if (stream.isWriting)
        {
            stream.SendNext(currentRotation);
        }
        else
        {
            _interpolator.OnReceived(Vector3.Zero, stream.ReceiveQuaternion(), info.serverTimeMs);
        }
    }

    /// <summary>The rotation to show this frame, starting from <paramref name="current"/> (frame time from <see cref="Time"/>).</summary>
    public Quaternion NextRotation(Quaternion current) => NextRotation(current, Time.deltaTime);

    /// <summary>The rotation to show after <paramref name="deltaSeconds"/>, starting from <paramref name="current"/>.</summary>
    public Quaternion NextRotation(Quaternion current, float deltaSeconds)
    {
        if (!hasReceived || !model.synchronizeEnabled)
        {
            return current;
        }

        if (!model.interpolate)
        {
            return _interpolator.TargetRotation;
        }

        _interpolator.FallbackRate = model.fallbackRate;
        return _interpolator.NextRotation(current, deltaSeconds);
    }
}
