using System.Numerics;
using Velthornix.Engine.Timing;

namespace Velthornix.Engine.Networking;

/// <summary>
/// Streams one position as a block of a component's state and moves a remote copy toward the received positions:
/// the controller writes the current position, the others read it and ask for the next position each frame.
/// </summary>
public sealed class PositionSynchronizer : TransformValueSynchronizer<Vector3, PositionSyncModel>
{
    /// <summary>Creates a synchroniser following <paramref name="model"/>.</summary>
    public PositionSynchronizer(PositionSyncModel model)
        : base(model)
    {
    }

    /// <summary>The last received position.</summary>
    public Vector3 receivedPosition => Interpolator.TargetPosition;

    private protected override bool SynchronizeEnabled => model.synchronizeEnabled;

    private protected override bool Interpolates => model.interpolate;

    private protected override Vector3 Received => receivedPosition;

    /// <summary>The position to show this frame, starting from <paramref name="current"/> (frame time from <see cref="Time"/>).</summary>
    public Vector3 NextPosition(Vector3 current) => Next(current, Time.deltaTime);

    /// <summary>The position to show after <paramref name="deltaSeconds"/>, starting from <paramref name="current"/>.</summary>
    public Vector3 NextPosition(Vector3 current, float deltaSeconds) => Next(current, deltaSeconds);

    private protected override void Write(NetworkStream stream, Vector3 value) => stream.SendNext(value);

    private protected override void Read(NetworkStream stream, long serverTimeMs)
    {
        // A position that is not finite would stick the copy at infinity or NaN: ignored, the last one stands.
        var position = stream.ReceiveVector3();
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z))
        {
            Interpolator.OnReceived(position, Quaternion.Identity, serverTimeMs);
        }
    }

    private protected override Vector3 Interpolate(Vector3 current, float deltaSeconds)
    {
        Interpolator.Extrapolate = model.extrapolate;
        Interpolator.MaxExtrapolationSeconds = model.maxExtrapolationSeconds;
        Interpolator.FallbackRate = model.fallbackRate;
        return Interpolator.NextPosition(current, deltaSeconds);
    }
}
