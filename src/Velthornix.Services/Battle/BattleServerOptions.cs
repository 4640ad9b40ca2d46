using Microsoft.Extensions.Logging;
using Velthornix.Services.Backend;

namespace Velthornix.Services.Battle;

/// <summary>How one battle server runs. Only <see cref="Store"/> is required.</summary>
public sealed class BattleServerOptions
{
    /// <summary>The backend store that checks sign-ins and records battles.</summary>
    public required IBattleRecordStore Store { get; init; }

    /// <summary>Address to listen on; loopback by default.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Where recorded battles are announced; nothing is sent by default.</summary>
    public IPushNotifier PushNotifier { get; init; } = NoPushNotifier.Instance;

    /// <summary>Log output; none by default. Tokens are never logged.</summary>
    public ILoggerFactory? LoggerFactory { get; init; }

    /// <summary>Rewards and their caps.</summary>
    public BattleRewardRules Rewards { get; init; } = new();

    /// <summary>The clock behind every time-out, window and interval of the server; the system clock by default.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>How often every verified connection receives the server status.</summary>
    public TimeSpan StatusInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A connection that has not verified within this time is closed.</summary>
    public TimeSpan VerifyTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest object accepted, in bytes; a longer one is logged and skipped.</summary>
    public int MaxObjectBytes { get; init; } = 64 * 1024;

    /// <summary>Bad pieces (undecodable or oversized objects, unknown types, bytes between objects) tolerated within <see cref="BadInputWindow"/>; one more closes the connection.</summary>
    public int MaxBadInputs { get; init; } = 4;

    /// <summary>The window over which bad pieces are counted.</summary>
    public TimeSpan BadInputWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Most objects one connection may send per second; more is a flood and closes it.</summary>
    public int MaxMessagesPerSecond { get; init; } = 50;

    /// <summary>Most bytes one connection may send per second; more is a flood and closes it.</summary>
    public int MaxBytesPerSecond { get; init; } = 512 * 1024;

    /// <summary>Most messages waiting to go out to one connection; a client that falls further behind is closed.</summary>
    public int MaxQueuedSends { get; init; } = 4096;

    /// <summary>Most connections open at once; further ones are closed on accept.</summary>
    public int MaxConnections { get; init; } = 5000;

    /// <summary>Most connections not yet verified at once, from all addresses together; a further one takes the place of the oldest unverified connection of the address that holds the most, which is closed. Verified connections don't count, so idle sockets can't take the places of pilots.</summary>
    public int MaxUnverifiedConnections { get; init; } = 256;

    /// <summary>Most connections not yet verified at once from one address; a further one is closed on accept. Verified connections don't count.</summary>
    public int MaxUnverifiedConnectionsPerAddress { get; init; } = 8;

    /// <summary>
    /// The shortest round a battle can have. The round length is the remote setting "GameplayRoundTime", in whole
    /// minutes and never below one, so no honest round is shorter than a minute. A round end pays only when the
    /// room's first member joined at least this long before (a pilot who came into a running round is paid for its
    /// end), and a pilot's paid round ends are at least this far apart.
    /// </summary>
    public TimeSpan ShortestRound { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// What the rooms of this host saw, published by its room server. With it, a pilot joins only a room that holds it
    /// (by actor number and the pilot its greeting verified), kills and assists pay only as that room relayed them,
    /// bots only of that room, and the round's win only when the room's team points give it; without it (a battle
    /// server on its own) reports are checked by this server's own rules alone.
    /// </summary>
    public Velthornix.Rooms.Server.RoomRecords? Rooms { get; init; }

    /// <summary>The rounds' respawn time (the remote setting "GameplayRespawnTime"): one ship's deaths count at most once in it.</summary>
    public TimeSpan RespawnTime { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>How much sooner than <see cref="RespawnTime"/> a ship's next death may be relayed and still count (relay jitter).</summary>
    public TimeSpan RespawnMargin { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// How long a round end waits for its room to end before it is paid from what the room saw (the master's last team
    /// points may follow the report); short enough that the hangar's first refresh after the battle finds it.
    /// </summary>
    public TimeSpan RoundEndGrace { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Longest chat text accepted, in characters.</summary>
    public int MaxChatLength { get; init; } = 256;

    /// <summary>How long an empty room is remembered (so a pilot's round is recorded once even if they leave and rejoin).</summary>
    public TimeSpan EmptyRoomRetention { get; init; } = TimeSpan.FromMinutes(30);
}
