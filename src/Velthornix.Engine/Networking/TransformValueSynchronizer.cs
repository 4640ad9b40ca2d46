using Velthornix.Rooms.Sync;

namespace Velthornix.Engine.Networking;

/// <summary>
/// What the position and rotation synchronisers share: one value streamed as a block of a component's state (the
/// controller writes it, the others read it) and a remote copy moved toward the received values by a
/// <see cref="TransformInterpolator"/>. The model's switches are read at every call, so changes apply at once.
/// </summary>
/// <typeparam name="TValue">The streamed value (a position or a rotation).</typeparam>
/// <typeparam name="TModel">The settings (template data).</typeparam>
public abstract class TransformValueSynchronizer<TValue, TModel>
    where TValue : struct
    where TModel : class
{
    private protected TransformValueSynchronizer(TModel model) => this.model = model;

    /// <summary>The settings; read at every call, so changes apply at once.</summary>
    public TModel model { get; }

    /// <summary>True once a value has been received.</summary>
    public bool hasReceived => Interpolator.HasTarget;

    private protected TransformInterpolator Interpolator { get; } = new();

    /// <summary>Whether the model streams the value at all.</summary>
    private protected abstract bool SynchronizeEnabled { get; }

    /// <summary>Whether the model moves the copy smoothly; off, it jumps to the received value.</summary>
    private protected abstract bool Interpolates { get; }

    /// <summary>The last received value.</summary>
    private protected abstract TValue Received { get; }

    /// <summary>Writes <paramref name="currentValue"/>, or reads the received one; nothing when synchronisation is off.</summary>
    public void SerializeState(TValue currentValue, NetworkStream stream, NetworkMessageInfo info)
    {
        if (!SynchronizeEnabled)
        {
            return;
        }

        if (stream.isWriting)
        {
            Write(stream, currentValue);
        }
        else
        {
            Read(stream, info.serverTimeMs);
        }
    }

    /// <summary>The value to show after <paramref name="deltaSeconds"/>, starting from <paramref name="current"/>.</summary>
    private protected TValue Next(TValue current, float deltaSeconds)
    {
        if (!hasReceived || !SynchronizeEnabled)
        {
            return current;
        }

        return Interpolates ? Interpolate(current, deltaSeconds) : Received;
    }

    /// <summary>Sends <paramref name="value"/> as the block.</summary>
    private protected abstract void Write(NetworkStream stream, TValue value);

    /// <summary>Reads the block and hands it to the interpolator, stamped with the server time it was relayed at.</summary>
    private protected abstract void Read(NetworkStream stream, long serverTimeMs);

    /// <summary>Applies the model's smoothing settings and asks the interpolator for the next value.</summary>
    private protected abstract TValue Interpolate(TValue current, float deltaSeconds);
}
