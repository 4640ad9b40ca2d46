using System.Buffers;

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

    internal static byte[] Copy(ReadOnlySpan<byte> data)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, data.Length));
        data.CopyTo(buffer);
        return buffer;
    }

    internal static void Release(byte[]? buffer)
    {
        if (buffer is not null)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
