using System.Numerics;
using Velthornix.Engine.Timing;
using Velthornix.Rooms.Sync;

namespace Velthornix.Engine.Networking;

/// <summary>
/// Streams one position as a block of a component's state and moves a remote copy toward the received positions:
/// the controller writes the current position, the others read it and ask for the next position each frame.
/// </summary>
public sealed class PositionSynchronizer
{
    private readonly TransformInterpolator _interpolator = new();

    /// <summary>Creates a synchroniser following <paramref name="model"/>.</summary>
    public PositionSynchronizer(PositionSyncModel model) => this.model = model;

    /// <summary>The settings; read at every call, so changes apply at once.</summary>
    public PositionSyncModel model { get; }

    /// <summary>True once a position has been received.</summary>
    public bool hasReceived => _interpolator.HasTarget;

    /// <summary>The last received position.</summary>
    public Vector3 receivedPosition => _interpolator.TargetPosition;

    /// <summary>Writes <paramref name="currentPosition"/>, or reads the received one; nothing when synchronisation is off.</summary>
    public void SerializeState(Vector3 currentPosition, NetworkStream stream, NetworkMessageInfo info)
    {
        if (!model.synchronizeEnabled)
        {
            return;
        }

        if (stream.isWriting)
        {
            stream.SendNext(currentPosition);
        }
        else
        {
            _interpolator.OnReceived(stream.ReceiveVector3(), Quaternion.Identity, info.serverTimeMs);
        }
    }

    /// <summary>The position to show this frame, starting from <paramref name="current"/> (frame time from <see cref="Time"/>).</summary>
    public Vector3 NextPosition(Vector3 current) => NextPosition(current, Time.deltaTime);

    /// <summary>The position to show after <paramref name="deltaSeconds"/>, starting from <paramref name="current"/>.</summary>
    public Vector3 NextPosition(Vector3 current, float deltaSeconds)
    {
        if (!hasReceived || !model.synchronizeEnabled)
        {
            return current;
        }

        if (!model.interpolate)
        {
            return _interpolator.TargetPosition;
        }

        _interpolator.Extrapolate = model.extrapolate;
        _interpolator.MaxExtrapolationSeconds = model.maxExtrapolationSeconds;
        _interpolator.FallbackRate = model.fallbackRate;
        return _interpolator.NextPosition(current, deltaSeconds);
    }
}
