using System.Net;
using System.Net.Sockets;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Threading;

namespace Velthornix.Engine.Net;

/// <summary>
/// One client-side IPv4 TCP connection whose connect, receive and send run asynchronously. It knows nothing of
/// messages: each completed read is delivered as one byte array exactly as it arrived, and each send writes every
/// byte it is given.
/// </summary>
/// <remarks>
/// Completions run on the socket layer's worker threads (or on the calling thread when an operation completes at
/// once); they only log, copy bytes and post to the main-thread queue, so every event reaches its handlers on the
/// main thread, in the order the completions queued them. Each <see cref="Connect"/> gets its own socket and
/// operation state: a late completion of an earlier socket is dropped and can never close or announce anything
/// about the current one.
/// </remarks>
public sealed class AsyncTCPConnection
{
    /// <summary>Size of the receive buffer, in bytes.</summary>
    public const int ReceiveBufferSize = 1_024_000;

    private static readonly Logger s_log = Log.For("AsyncTCPClient");

    private readonly MainThreadQueue _mainThread;
    private readonly object _gate = new();

    // Lent to one connection at a time; a connection that starts while an older one still has a read in flight
    // gets a buffer of its own, so a late read of the old socket can never write into the new one's data.
    private readonly byte[] m_connectionBuff = new byte[ReceiveBufferSize];
    private Link? _bufferHolder;
    private volatile Link? _link;

    /// <summary>Creates a connection that delivers its events through the current engine world's main-thread queue.</summary>
    public AsyncTCPConnection()
        : this(EngineWorld.Current.MainThread)
    {
    }

    /// <summary>Creates a connection that delivers its events through <paramref name="mainThread"/>.</summary>
    public AsyncTCPConnection(MainThreadQueue mainThread)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        _mainThread = mainThread;
    }

    /// <summary>Raised on the main thread after a connection is established.</summary>
    public event Action? connectEvent;

    /// <summary>
    /// Raised on the main thread after every call of <see cref="Disconnect"/>, and once when the current connection
    /// is lost (a failed connection attempt, a failed read or send, the remote side closing).
    /// </summary>
    public event Action? disconnectEvent;

    /// <summary>Raised on the main thread once per completed read, with a private copy of exactly the bytes read.</summary>
    public event Action<byte[]>? receiveEvent;

    /// <summary>Raised on the main thread once per completed send, with a copy of the whole array that was written.</summary>
    public event Action<byte[]>? sendEvent;

    /// <summary>The remote address and port of the last <see cref="Connect"/>.</summary>
    public IPEndPoint? ipEndPoint { get; private set; }

    /// <summary>True when a socket exists and reports itself connected.</summary>
    public bool Connected => _link is { } link && link.IsConnected;

    /// <summary>Starts connecting to <paramref name="host"/> (an IPv4 address in text form; no name lookup) and <paramref name="port"/>. Returns at once.</summary>
    /// <exception cref="AsyncTCPConnectionException">Already connected.</exception>
    /// <exception cref="FormatException"><paramref name="host"/> is not an IP address.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="port"/> is not a port number.</exception>
    public void Connect(string host, int port)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Connected)
        {
            throw new AsyncTCPConnectionException("can't connect - already connected");
        }

        var endPoint = new IPEndPoint(IPAddress.Parse(host), port);
        var link = new Link(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));
        link.Socket.NoDelay = true;
        link.Args.RemoteEndPoint = endPoint;
        link.Args.Completed += OnAsycnOperationCompleted;
        link.SendArgs.Completed += OnAsycnOperationCompleted;

        Link? previous;
        lock (_gate)
        {
            previous = _link;
            _link = link;
            ipEndPoint = endPoint;
        }
        if (previous is not null)
        {
            // An unconnected (connecting or failed) earlier socket is dropped without an announcement.
            Close(previous);
        }

        s_log.Info($"trying connect to {endPoint.Address}");
        bool pending;
        try
        {
            pending = link.Socket.ConnectAsync(link.Args);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or NotSupportedException)
        {
            s_log.Info($"connection attempt failed - {(ex as SocketException)?.SocketErrorCode.ToString() ?? ex.GetType().Name}");
            Fail(link);
            return;
        }
        if (!pending)
        {
            OnAsycnOperationCompleted(link.Socket, link.Args);
        }
    }

    /// <summary>Starts sending the whole of <paramref name="data"/>; sends go out in call order. Returns at once.</summary>
    /// <exception cref="AsyncTCPConnectionException">Not connected.</exception>
    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var link = _link;
        if (link is null || !link.IsConnected)
        {
            throw new AsyncTCPConnectionException("can't send data - not connected");
        }

        s_log.Debug($"trying to send {data.Length} bytes");
        if (data.Length == 0)
        {
            ReportSent(data);
            return;
        }

        lock (link.SendGate)
        {
            if (link.Sending)
            {
                link.PendingSends.Enqueue(data);
                return;
            }
            link.Sending = true;
        }
        link.SendArgs.SetBuffer(data, 0, data.Length);
        SendFrom(link);
    }

    /// <summary>Closes a connected socket, then announces the disconnect. Safe to call in any state; a connection attempt in progress is left to finish.</summary>
    public void Disconnect()
    {
        Link? link;
        lock (_gate)
        {
            link = _link;
            if (link is not null && link.IsConnected)
            {
                _link = null;
            }
            else
            {
                link = null;
            }
        }
        if (link is not null)
        {
            Close(link);
        }
        AnnounceDisconnect();
    }

    private void OnAsycnOperationCompleted(object? sender, SocketAsyncEventArgs eventArgs)
    {
        if (eventArgs.UserToken is not Link link)
        {
            return;
        }
        switch (eventArgs.LastOperation)
        {
            case SocketAsyncOperation.Connect:
                OnConnected(link, eventArgs);
                break;
            case SocketAsyncOperation.Receive:
                if (HandleReceive(link, eventArgs))
                {
                    Receive(link);
                }
                break;
            case SocketAsyncOperation.Send:
                if (HandleSend(link, eventArgs))
                {
                    SendFrom(link);
                }
                break;
        }
    }

    private void OnConnected(Link link, SocketAsyncEventArgs eventArgs)
    {
        if (link.IsClosed)
        {
            return;
        }
        if (eventArgs.SocketError != SocketError.Success)
        {
            s_log.Info($"connection attempt failed - {eventArgs.SocketError}");
            Fail(link);
            return;
        }

        try
        {
            s_log.Info("connected");
            var buffer = Interlocked.CompareExchange(ref _bufferHolder, link, null) is null ? m_connectionBuff : new byte[ReceiveBufferSize];
            link.Args.SetBuffer(buffer, 0, buffer.Length);
            // The connect event is queued before the first read is armed, so no received bytes can reach the
            // main thread ahead of it.
            if (connectEvent is not null)
            {
                _mainThread.Post(() => connectEvent?.Invoke());
            }
            Receive(link);
        }
        catch (Exception ex)
        {
            s_log.Error($"connection error {ex.Message}");
        }
    }

    private void Receive(Link link)
    {
        while (true)
        {
            if (link.IsClosed || !link.IsConnected)
            {
                if (!link.IsClosed)
                {
                    s_log.Error("can't receive - not connected");
                }
                EndReads(link);
                return;
            }

            bool pending;
            try
            {
                pending = link.Socket.ReceiveAsync(link.Args);
            }
            catch (Exception ex) when (ex is ObjectDisposedException or SocketException or InvalidOperationException)
            {
                Fail(link);
                EndReads(link);
                return;
            }
            s_log.Debug("ready to receive data");
            if (pending || !HandleReceive(link, link.Args))
            {
                return;
            }
        }
    }

    /// <summary>Handles one finished read; true when the next read should be armed.</summary>
    private bool HandleReceive(Link link, SocketAsyncEventArgs eventArgs)
    {
        if (eventArgs.SocketError != SocketError.Success || eventArgs.BytesTransferred <= 0 || link.IsClosed)
        {
            if (!link.IsClosed)
            {
                s_log.Info("connection closed by remote host");
                Fail(link);
            }
            EndReads(link);
            return false;
        }

        try
        {
            int count = eventArgs.BytesTransferred;
            s_log.Debug($"received {count} bytes");
            if (receiveEvent is not null)
            {
                var copy = eventArgs.Buffer.AsSpan(0, count).ToArray();
                _mainThread.Post(() => receiveEvent?.Invoke(copy));
            }
        }
        catch (Exception ex)
        {
            s_log.Error($"receiving error {ex.Message}");
        }
        return true;
    }

    private void SendFrom(Link link)
    {
        while (true)
        {
            bool pending;
            try
            {
                pending = link.Socket.SendAsync(link.SendArgs);
            }
            catch (Exception ex) when (ex is ObjectDisposedException or SocketException or InvalidOperationException)
            {
                Fail(link);
                return;
            }
            if (pending || !HandleSend(link, link.SendArgs))
            {
                return;
            }
        }
    }

    /// <summary>Handles one finished write; true when more bytes (the rest of this array or the next one) should go out.</summary>
    private bool HandleSend(Link link, SocketAsyncEventArgs eventArgs)
    {
        if (eventArgs.SocketError != SocketError.Success || eventArgs.BytesTransferred <= 0 || link.IsClosed)
        {
            if (!link.IsClosed)
            {
                s_log.Info("connection closed by remote host");
                Fail(link);
            }
            return false;
        }

        var data = eventArgs.Buffer!;
        int written = eventArgs.Offset + eventArgs.BytesTransferred;
        if (written < data.Length)
        {
            // A short write: the rest of the same array goes out before anything else.
            eventArgs.SetBuffer(written, data.Length - written);
            return true;
        }

        s_log.Debug($"{data.Length} bytes was successfully sent");
        ReportSent(data);
        lock (link.SendGate)
        {
            if (link.PendingSends.TryDequeue(out var next))
            {
                eventArgs.SetBuffer(next, 0, next.Length);
                return true;
            }
            link.Sending = false;
            return false;
        }
    }

    private void ReportSent(byte[] data)
    {
        if (sendEvent is not null)
        {
            var copy = (byte[])data.Clone();
            _mainThread.Post(() => sendEvent?.Invoke(copy));
        }
    }

    /// <summary>Ends a connection after a failure; announced only when it was still the current one.</summary>
    private void Fail(Link link)
    {
        bool current;
        lock (_gate)
        {
            current = ReferenceEquals(_link, link);
            if (current)
            {
                _link = null;
            }
        }
        if (!Close(link))
        {
            return;
        }
        if (current)
        {
            AnnounceDisconnect();
        }
    }

    private void AnnounceDisconnect()
    {
        s_log.Info("disconnect");
        if (disconnectEvent is not null)
        {
            _mainThread.Post(() => disconnectEvent?.Invoke());
        }
    }

    /// <summary>Closes the link's socket once; false when it was already closed.</summary>
    private static bool Close(Link link)
    {
        if (Interlocked.Exchange(ref link.Closed, 1) == 1)
        {
            return false;
        }
        try
        {
            if (link.Socket.Connected)
            {
                link.Socket.Shutdown(SocketShutdown.Both);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            // Already broken; closing below is all that is left.
        }
        link.Socket.Close();
        return true;
    }

    private void EndReads(Link link) => Interlocked.CompareExchange(ref _bufferHolder, null, link);

    /// <summary>One connection's socket and operation state.</summary>
    private sealed class Link
    {
        public readonly Socket Socket;
        public readonly SocketAsyncEventArgs Args = new();
        public readonly SocketAsyncEventArgs SendArgs = new();
        public readonly object SendGate = new();
        public readonly Queue<byte[]> PendingSends = new();
        public bool Sending;
        public int Closed;

        public Link(Socket socket)
        {
            Socket = socket;
            Args.UserToken = this;
            SendArgs.UserToken = this;
        }

        public bool IsClosed => Volatile.Read(ref Closed) == 1;

        public bool IsConnected
        {
            get
            {
                try
                {
                    return !IsClosed && Socket.Connected;
                }
                catch (ObjectDisposedException)
                {
                    return false;
                }
            }
        }
    }
}
