using System.Numerics;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Protocol;

namespace Velthornix.Engine.Networking;

/// <summary>
/// One state update of a <see cref="NetworkView"/>: on the controlling client the observed components write typed
/// values into it (<see cref="isWriting"/>); on the others they read the same values back in the same order.
/// </summary>
/// <remarks>
/// A read of another type than was written, or past the end, throws a <see cref="ProtocolException"/>: the service
/// logs it and drops the rest of that update.
/// </remarks>
public sealed class NetworkStream
{
    private readonly List<object?> _written = [];
    private StateStreamReader? _reader;

    /// <summary>True on the controlling client, while the state is being written.</summary>
    public bool isWriting { get; private set; }

    /// <summary>True on the receiving clients, while a received state is being read.</summary>
    public bool isReading => !isWriting;

    /// <summary>Values written so far in this update.</summary>
    public int Count => _written.Count;

    internal IReadOnlyList<object?> Written => _written;

    /// <summary>Writes a value of a wire type (see <see cref="NetworkCallAttribute"/>).</summary>
    /// <exception cref="InvalidOperationException">The stream is being read.</exception>
    /// <exception cref="ArgumentException">The value cannot travel on the wire.</exception>
    public void SendNext(object? value)
    {
        if (!isWriting)
        {
            throw new InvalidOperationException("SendNext on a stream that is being read.");
        }

        if (!NetworkValues.IsWireValue(value))
        {
            throw new ArgumentException($"A {value!.GetType().Name} cannot travel in a state stream.", nameof(value));
        }

        _written.Add(value);
    }

    /// <summary>Reads the next value whatever its type.</summary>
    /// <exception cref="InvalidOperationException">The stream is being written.</exception>
    public object? ReceiveNext()
    {
        if (isWriting || _reader is null)
        {
            throw new InvalidOperationException("ReceiveNext on a stream that is being written.");
        }

        return _reader.ReadValue();
    }

    /// <summary>Reads the next value as <typeparamref name="T"/> (with the lossless widenings of remote calls).</summary>
    public T ReceiveNext<T>()
    {
        var value = ReceiveNext();
        if (!NetworkValues.TryConvert(value, typeof(T), out var converted))
        {
            throw new ProtocolException($"State stream holds {value?.GetType().Name ?? "null"} where {typeof(T).Name} was read.");
        }

        return (T)converted!;
    }

    /// <summary>Writes <paramref name="value"/> when writing; replaces it with the next received value when reading.</summary>
    public void Serialize<T>(ref T value)
    {
        if (isWriting)
        {
            SendNext(value);
        }
        else
        {
            value = ReceiveNext<T>();
        }
    }

    /// <summary>Reads a vector.</summary>
    public Vector3 ReceiveVector3() => ReceiveNext<Vector3>();

    /// <summary>Reads a rotation.</summary>
    public Quaternion ReceiveQuaternion() => ReceiveNext<Quaternion>();

    /// <summary>Reads a 32-bit integer.</summary>
    public int ReceiveInt32() => ReceiveNext<int>();

    /// <summary>Reads a 32-bit float.</summary>
    public float ReceiveSingle() => ReceiveNext<float>();

    /// <summary>Reads a boolean.</summary>
    public bool ReceiveBool() => ReceiveNext<bool>();

    internal void BeginWrite()
    {
        isWriting = true;
        _reader = null;
        _written.Clear();
    }

    internal void BeginRead(StateStreamReader reader)
    {
        isWriting = false;
        _reader = reader;
        _written.Clear();
    }

    internal void End() => _reader = null;
}
