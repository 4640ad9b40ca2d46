using System.Numerics;

namespace Velthornix.Rooms.Transport;

/// <summary>
/// A network inside one process: server and client transports exchange packets as byte copies (every message is
/// still encoded and decoded), delivered on the receiver's next poll, in order, never lost.
/// </summary>
public sealed class InMemoryNetwork
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, InMemoryServerTransport> _servers = [];
    private int _nextPort = 1;

    /// <summary>Creates a server transport reachable at <paramref name="address"/> and the port it gets on start.</summary>
    public InMemoryServerTransport CreateServerTransport(string address = "memory") => new(this, address);

    /// <summary>Creates a client transport on this network.</summary>
    public InMemoryClientTransport CreateClientTransport() => new(this);

    internal int Register(InMemoryServerTransport server, string address)
    {
        lock (_lock)
        {
            var port = _nextPort++;
            _servers[$"{address}:{port}"] = server;
            return port;
        }
    }

    internal void Unregister(string address, int port)
    {
        lock (_lock)
        {
            _servers.Remove($"{address}:{port}");
        }
    }

    internal InMemoryServerTransport? Find(string address, int port)
    {
        lock (_lock)
        {
            return _servers.GetValueOrDefault($"{address}:{port}");
        }
    }

    // The shared array pool keeps only a few arrays per size, far fewer than the packets a busy in-memory network
    // holds between polls; this pool keeps as many as were in flight at once (bounded), so steady traffic allocates nothing.
    private const int MaxPooledPerBucket = 1 << 16;
    private const int MaxPooledSize = 1 << 16;
    // Process-wide by design: one buffer pool serves every in-memory network in the process, guarded by PoolLock.
    private static readonly Lock PoolLock = new();
    private static readonly Stack<byte[]>[] Buckets = [.. Enumerable.Range(0, 17).Select(_ => new Stack<byte[]>())];

    internal static byte[] Copy(ReadOnlySpan<byte> data)
    {
        var size = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, data.Length)));
        byte[]? buffer = null;
        if (size <= MaxPooledSize)
        {
            lock (PoolLock)
            {
                Buckets[BitOperations.Log2((uint)size)].TryPop(out buffer);
            }
        }

        buffer ??= new byte[size];
        data.CopyTo(buffer);
        return buffer;
    }

    internal static void Release(byte[]? buffer)
    {
        if (buffer is null || buffer.Length > MaxPooledSize || !BitOperations.IsPow2(buffer.Length))
        {
            return;
        }

        lock (PoolLock)
        {
            var bucket = Buckets[BitOperations.Log2((uint)buffer.Length)];
            if (bucket.Count < MaxPooledPerBucket)
            {
                bucket.Push(buffer);
            }
        }
    }
}
