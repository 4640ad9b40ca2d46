using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Velthornix.Services.Battle;

/// <summary>
/// The battle server: TCP, a stream of JSON objects in each direction with no framing. Every connection must
/// first verify with the pilot's sign-in tokens (checked against the backend's store); after that it may join and
/// leave rooms, chat, report kills and its round end. The server answers kills with its own rewards, relays chat
/// lines it builds from the verified pilot's name, pushes the server status and records each pilot's round in the
/// backend. See BattleServer.Docs.md for the protocol and its rules.
/// </summary>
/// <remarks>Thread-safe. Input is never trusted: bad input is logged and skipped, a connection that keeps sending it or floods is closed, and nothing a client sends can stop the server.</remarks>
public sealed partial class BattleServer : IAsyncDisposable
{
    private readonly BattleServerOptions _options;
    private readonly ILogger _log;
    private readonly Socket _listener;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<long, BattleConnection> _connections = new();
    private readonly object _gate = new();
    private readonly Dictionary<string, BattleRoom> _rooms = new(StringComparer.Ordinal);

    /// <summary>When each pilot's last paid round end was taken (the server's clock in milliseconds), by character id; guarded by <see cref="_gate"/>.</summary>
    private readonly Dictionary<string, long> _lastPaidRoundEnd = new(StringComparer.Ordinal);

    /// <summary>The connections not yet verified, with their addresses, and their number per address; guarded by <see cref="_unverifiedGate"/>.</summary>
    private readonly Dictionary<long, IPAddress> _unverified = [];
    private readonly Dictionary<IPAddress, int> _unverifiedByAddress = [];
    private readonly object _unverifiedGate = new();
    private readonly Task _acceptLoop;
    private readonly long _startedAt;
    private readonly ITimer _statusTimer;
    private readonly ITimer? _settleTimer;
    private int _settleRunning;

    /// <summary>Settle rounds and payments still running; stopping waits for them.</summary>
    private readonly ConcurrentDictionary<Task, byte> _inFlight = new();
    private long _nextConnectionId;
    private int _statusRunning;
    private int _stopped;
    private long _lastRefusalLog = -RefusalLogInterval;
    private int _refusedSinceLog;

    /// <summary>Refused connections are logged at most once in this many milliseconds, with the number refused in between.</summary>
    private const long RefusalLogInterval = 1000;

    private BattleServer(BattleServerOptions options, Socket listener)
    {
        _options = options;
        _log = (options.LoggerFactory ?? NullLoggerFactory.Instance).CreateLogger("BattleServer");
        _listener = listener;
        LocalEndPoint = (IPEndPoint)listener.LocalEndPoint!;
        _startedAt = options.Time.GetTimestamp();
        _acceptLoop = Task.Run(AcceptLoopAsync);
        _statusTimer = options.Time.CreateTimer(_ => StatusRound(), null, options.StatusInterval, options.StatusInterval);
        _settleTimer = StartSettling();
        _log.LogInformation("Battle server listening on {EndPoint}", LocalEndPoint);
    }

    /// <summary>The address and port the server listens on.</summary>
    public IPEndPoint LocalEndPoint { get; }

    /// <summary>Connections currently open (verified or not).</summary>
    public int ConnectionCount => _connections.Count;

    /// <summary>Milliseconds since the server started, on the server's clock: the time base of every window it keeps.</summary>
    internal long NowMilliseconds => (long)_options.Time.GetElapsedTime(_startedAt).TotalMilliseconds;

    /// <summary>Starts listening; the server accepts connections once this returns.</summary>
    /// <exception cref="SocketException">The address cannot be bound.</exception>
    public static BattleServer Start(BattleServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(options.Store);
        var address = IPAddress.TryParse(options.Host, out var parsed) ? parsed
            : options.Host == "localhost" ? IPAddress.Loopback
            : throw new ArgumentException($"The battle server's host must be an IP address: {options.Host}", nameof(options));
        var listener = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(address, options.Port));
            listener.Listen(512);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        return new BattleServer(options, listener);
    }

    /// <summary>Stops accepting, closes every connection and waits for the loops to end.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1)
        {
            return;
        }
        _stopping.Cancel();
        _statusTimer.Dispose();
        _settleTimer?.Dispose();
        _listener.Close();
        foreach (var connection in _connections.Values)
        {
            connection.Close("server stopping");
        }
        try
        {
            await _acceptLoop.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        // Records already being written are finished, not dropped (each logs its own failure).
        await Task.WhenAll(_inFlight.Keys).ConfigureAwait(false);
        _log.LogInformation("Battle server on {EndPoint} stopped", LocalEndPoint);
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>Removes a closed connection from the server and from its room.</summary>
    internal void Forget(BattleConnection connection)
    {
        _connections.TryRemove(connection.Id, out _);
        ReleaseUnverifiedPlace(connection.Id);
        lock (_gate)
        {
            LeaveRoomLocked(connection);
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException ex)
            {
                _log.LogWarning("Accept failed: {Error}", ex.SocketErrorCode);
                continue;
            }

            long id = Interlocked.Increment(ref _nextConnectionId);
            try
            {
                socket.NoDelay = true;
                var refusal = _connections.Count >= _options.MaxConnections
                    ? $"{_connections.Count} connections open"
                    : TakeUnverifiedPlace(id, AddressOf(socket));
                if (refusal is not null)
                {
                    LogRefusal(socket.RemoteEndPoint, refusal);
                    socket.Close();
                    continue;
                }
                var connection = new BattleConnection(this, socket, id, _options, _log);
                // The verification deadline runs from here, before the connection is counted as open.
                connection.ArmVerifyDeadline();
                _connections[connection.Id] = connection;
                _ = Task.Run(connection.RunAsync);
            }
            catch (Exception ex)
            {
                _log.LogError(ex, "Could not start a connection");
                ReleaseUnverifiedPlace(id);
                socket.Dispose();
            }
        }
    }

    private static IPAddress AddressOf(Socket socket)
    {
        var address = (socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
    }

    /// <summary>
    /// Counts a new connection as unverified; the reason it is refused when its address holds its cap, else null.
    /// When all the unverified places are taken, the oldest unverified connection of the address that holds the most
    /// is closed for the newcomer, so idle sockets spread over many addresses can't keep pilots out.
    /// </summary>
    private string? TakeUnverifiedPlace(long id, IPAddress address)
    {
        long? evicted = null;
        lock (_unverifiedGate)
        {
            int fromAddress = _unverifiedByAddress.GetValueOrDefault(address);
            if (fromAddress >= _options.MaxUnverifiedConnectionsPerAddress)
            {
                return $"{fromAddress} unverified connections open from its address";
            }
            if (_unverified.Count >= _options.MaxUnverifiedConnections)
            {
                if (_unverifiedByAddress.Count == 0)
                {
                    return $"{_unverified.Count} unverified connections open";
                }
                var fullest = _unverifiedByAddress.MaxBy(a => a.Value).Key;
                evicted = _unverified.Where(u => u.Value.Equals(fullest)).Min(u => u.Key);
                ReleaseUnverifiedPlaceLocked(evicted.Value);
            }
            _unverified[id] = address;
            _unverifiedByAddress[address] = _unverifiedByAddress.GetValueOrDefault(address) + 1;
        }
        if (evicted is { } old && _connections.TryGetValue(old, out var oldest))
        {
            LogRefusal(oldest.RemoteEndPoint, "its unverified place went to a newer connection");
            oldest.Close("its unverified place went to a newer connection");
        }
        return null;
    }

    /// <summary>The connection no longer counts as unverified (it verified, or closed); nothing when it did not.</summary>
    internal void ReleaseUnverifiedPlace(long id)
    {
        lock (_unverifiedGate)
        {
            ReleaseUnverifiedPlaceLocked(id);
        }
    }

    private void ReleaseUnverifiedPlaceLocked(long id)
    {
        if (!_unverified.Remove(id, out var address))
        {
            return;
        }
        if (_unverifiedByAddress[address] <= 1)
        {
            _unverifiedByAddress.Remove(address);
        }
        else
        {
            _unverifiedByAddress[address]--;
        }
    }

    /// <summary>Logs a refused connection; under a flood of them one line a second, with the number refused since the last.</summary>
    private void LogRefusal(EndPoint? from, string why)
    {
        long now = NowMilliseconds;
        if (now - _lastRefusalLog < RefusalLogInterval)
        {
            _refusedSinceLog++;
            return;
        }
        _log.LogWarning("Refused a connection from {EndPoint}: {Why} ({Count} more refused since the last report)", from, why, _refusedSinceLog);
        _lastRefusalLog = now;
        _refusedSinceLog = 0;
    }

    /// <summary>One status round on the status timer: every verified connection gets the status, then old empty rooms, and pilots' paid round ends older than the shortest round, are forgotten. A round still running when the next is due makes that one skip.</summary>
    private void StatusRound()
    {
        if (Volatile.Read(ref _stopped) == 1 || Interlocked.Exchange(ref _statusRunning, 1) == 1)
        {
            return;
        }
        try
        {
            var status = BuildStatus();
            foreach (var connection in _connections.Values)
            {
                if (connection.Pilot is not null)
                {
                    connection.Send(status);
                }
            }
            ForgetOldRooms();
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Status round failed");
        }
        finally
        {
            Volatile.Write(ref _statusRunning, 0);
        }
    }

    private byte[] BuildStatus()
    {
        int online = _connections.Values.Where(c => c.Pilot is not null).Select(c => c.Pilot!.CharacterId).Distinct().Count();
        int inBattles;
        int battles;
        lock (_gate)
        {
            inBattles = _rooms.Values.Sum(r => r.Members.Count);
            battles = _rooms.Values.Count(r => r.Members.Count > 0);
        }
        // Matchmaking runs in the room service, so no one waits in a queue here.
        return BattleWire.Status(online, 0, inBattles, battles);
    }

    private void ForgetOldRooms()
    {
        long now = NowMilliseconds;
        long retention = (long)_options.EmptyRoomRetention.TotalMilliseconds;
        lock (_gate)
        {
            foreach (var room in _rooms.Values.ToArray())
            {
                if (room.Members.Count == 0 && now - room.EmptySince > retention)
                {
                    _rooms.Remove(room.Key);
                }
            }
            long shortest = (long)_options.ShortestRound.TotalMilliseconds;
            foreach (var (characterId, paidAt) in _lastPaidRoundEnd.ToArray())
            {
                if (now - paidAt >= shortest)
                {
                    _lastPaidRoundEnd.Remove(characterId);
                }
            }
        }
    }
}
