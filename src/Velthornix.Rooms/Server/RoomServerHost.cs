using System.Net;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Server;

/// <summary>Runs a <see cref="RoomServer"/> on its own: LiteNetLib on a local port, a fixed-step loop, logs to a callback.</summary>
public static class RoomServerHost
{
    /// <summary>
    /// Starts a server listening on <paramref name="bindAddress"/> (loopback when null) and <paramref name="port"/>
    /// (0 picks a free one; read it from <see cref="RoomServer.Port"/>), ticking on a background thread. Every line,
    /// the network library's included, goes to <paramref name="log"/> (debug lines left out); nothing goes to standard output.
    /// The server's time (its loop, time-outs and message windows) is <paramref name="clock"/>, the real one when null.
    /// Dispose the result to stop it.
    /// </summary>
    public static RoomServer Start(int port, Action<string> log, RoomServerSettings? settings = null, IPAddress? bindAddress = null, IRoomClock? clock = null)
    {
        var roomLog = RoomLog.FromAction(log);
        var server = new RoomServer(new LiteNetServerTransport(bindAddress ?? IPAddress.Loopback, port, log: roomLog), settings, clock, roomLog);
        server.StartLoop();
        return server;
    }
}
