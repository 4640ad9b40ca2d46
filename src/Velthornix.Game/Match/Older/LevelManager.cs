using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Older;

/// <summary>
/// The battle manager of the older, server-authoritative match: the roster of clients with their statistics, the
/// team kill counters, the round clock, kill and assist rewards and the end of the battle. Nothing starts it today;
/// its messages go to <see cref="sink"/> and arrive through <see cref="Receive"/>.
/// </summary>
/// <remarks>
/// The server keys a client's identity to its connection (<see cref="AddClientInfo"/> takes the verified id; the
/// record's own is never trusted) and only the bots it adds itself (<see cref="AddBotInfo"/>) earn halved rewards.
/// Main thread only.
/// </remarks>
public partial class LevelManager : Behaviour
{
    /// <summary>Dirty bit of <see cref="firstTeamKills"/>.</summary>
    public const uint FirstTeamKillsBit = 1;

    /// <summary>Dirty bit of <see cref="secondTeamKills"/>.</summary>
    public const uint SecondTeamKillsBit = 2;

    /// <summary>Dirty bit of <see cref="timer"/>.</summary>
    public const uint TimerBit = 4;

    /// <summary>Seconds between the kill that reaches the limit and the end of the battle.</summary>
    public const float KillLimitEndDelay = 2f;

    private static readonly Logger s_log = Log.For<LevelManager>();
    private static readonly WorldLocal<LevelManager?> s_instance = new();

    private readonly HashSet<UInt128> _bots = [];
    private int _firstTeamKills;
    private int _secondTeamKills;
    private int _timer;
    private bool _subscribed;

    /// <summary>The registered manager of the current world, or null.</summary>
    public static LevelManager? Instance => s_instance.Value;

    /// <summary>This copy is the server.</summary>
    public bool isServer;

    /// <summary>The object's network id in the older layer.</summary>
    public uint netId;

    /// <summary>Where the remote calls go; none sends nothing.</summary>
    public IOlderMessageSink? sink;

    /// <summary>Where the start-of-battle line takes its local time.</summary>
    public TimeProvider clock = TimeProvider.System;

    /// <summary>Per-client reward modifiers by client id in decimal; nothing fills it, so every modifier counts as 0.</summary>
    public Dictionary<string, ClientShip> shipSetsInfo = new(StringComparer.Ordinal);

    /// <summary>Clients that left, by identity, kept for their return.</summary>
    public Dictionary<string, ClientInfo> disconnectedClients = new(StringComparer.Ordinal);

    /// <summary>The roster, by ship asset id.</summary>
    public Dictionary<UInt128, ClientInfo> clientsInfo = [];

    /// <summary>The precise seconds left (server).</summary>
    public float m_timer;

    /// <summary>The clock is stopped.</summary>
    public bool m_blockTimer = true;

    /// <summary>Changed synchronised variables since the last write.</summary>
    public uint dirtyBits { get; private set; }

    /// <summary>Kills of the first team.</summary>
    public int firstTeamKills
    {
        get => _firstTeamKills;
        set => SetSync(ref _firstTeamKills, value, FirstTeamKillsBit);
    }

    /// <summary>Kills of the second team.</summary>
    public int secondTeamKills
    {
        get => _secondTeamKills;
        set => SetSync(ref _secondTeamKills, value, SecondTeamKillsBit);
    }

    /// <summary>Whole seconds left.</summary>
    public int timer
    {
        get => _timer;
        set => SetSync(ref _timer, value, TimerBit);
    }

    /// <summary>Registers this manager when none is, and listens for disabled space objects.</summary>
    public void Init()
    {
        if (s_instance.Value is null)
        {
            s_instance.Value = this;
        }
        if (!_subscribed)
        {
            SpaceObject.StaticDisableSpaceObjectEvent += OnDisableSpaceObject;
            _subscribed = true;
        }
    }

    /// <summary>Empties the roster, stops the clock and zeroes the counters.</summary>
    public void Reset()
    {
        clientsInfo = [];
        disconnectedClients = new(StringComparer.Ordinal);
        _bots.Clear();
        m_blockTimer = true;
        firstTeamKills = 0;
        secondTeamKills = 0;
        timer = 0;
        m_timer = 0f;
    }

    /// <summary>Starts the battle clock at the application's battle time.</summary>
    public void StartBattle()
    {
        s_log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1} - {2}: Start battle!",
            clock.GetLocalNow().ToString("MM/dd/yy H:mm:ss zzz", CultureInfo.InvariantCulture), nameof(LevelManager), gameObject.name));
        int seconds = ApplicationManager.Instance?.battleTime ?? 600;
        timer = seconds;
        m_timer = seconds;
        m_blockTimer = false;
    }

    /// <summary>The roster record of <paramref name="assetId"/>, or an all-zero record.</summary>
    public ClientInfo GetClientInfo(UInt128 assetId) => clientsInfo.TryGetValue(assetId, out var info) ? info : default;

    /// <summary>Replaces the roster with <paramref name="clients"/>, keyed by their asset ids.</summary>
    public void ApplyPlayersData(IEnumerable<ClientInfo> clients)
    {
        var roster = new Dictionary<UInt128, ClientInfo>();
        foreach (var client in clients)
        {
            roster[client.assetId] = client;
        }
        clientsInfo = roster;
    }

    /// <summary>
    /// A client joins (server): its record, under the connection's verified identity, enters the roster; a returning
    /// identity keeps the statistics of its earlier stay and takes the new ship, connection and team. The clients
    /// are told with the record as it arrived.
    /// </summary>
    public void AddClientInfo(ClientInfo clientInfo, string verifiedUserId)
    {
        if (!isServer)
        {
            s_log.Error("AddClientInfo called on client.");
            return;
        }
        clientInfo.userId = verifiedUserId;
        AddToRoster(clientInfo);
        RpcAddClientInfo(clientInfo);
    }

    /// <summary>A bot the server adds itself: a roster record whose kills of it pay half.</summary>
    public void AddBotInfo(ClientInfo clientInfo)
    {
        if (!isServer)
        {
            s_log.Error("AddBotInfo called on client.");
            return;
        }
        _bots.Add(clientInfo.assetId);
        AddToRoster(clientInfo);
        RpcAddClientInfo(clientInfo);
    }

    /// <summary>
    /// A client leaves (server): its first record with <paramref name="connectionId"/> is kept for a return and
    /// leaves the roster; the clients are told in every case.
    /// </summary>
    public void RemoveClientInfo(int connectionId)
    {
        if (!isServer)
        {
            s_log.Error("RemoveClientInfo called on client.");
            return;
        }
        RemoveFromRoster(connectionId);
        RpcRemoveClientInfo(connectionId);
    }

    /// <summary>Writes the synchronised variables: all of them, or the dirty mask and the dirty ones in bit order.</summary>
    public void OnSerialize(OlderNetworkWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.WritePackedUInt32(unchecked((uint)firstTeamKills));
            writer.WritePackedUInt32(unchecked((uint)secondTeamKills));
            writer.WritePackedUInt32(unchecked((uint)timer));
        }
        else
        {
            writer.WritePackedUInt32(dirtyBits);
            if ((dirtyBits & FirstTeamKillsBit) != 0)
            {
                writer.WritePackedUInt32(unchecked((uint)firstTeamKills));
            }
            if ((dirtyBits & SecondTeamKillsBit) != 0)
            {
                writer.WritePackedUInt32(unchecked((uint)secondTeamKills));
            }
            if ((dirtyBits & TimerBit) != 0)
            {
                writer.WritePackedUInt32(unchecked((uint)timer));
            }
        }
        dirtyBits = 0;
    }

    /// <summary>Reads what <see cref="OnSerialize"/> wrote; malformed input changes nothing.</summary>
    /// <exception cref="InvalidDataException">Truncated or malformed input.</exception>
    public void OnDeserialize(ReadOnlySpan<byte> data, bool initialState)
    {
        var reader = new OlderNetworkReader(data);
        uint mask = initialState ? FirstTeamKillsBit | SecondTeamKillsBit | TimerBit : reader.ReadPackedUInt32();
        int first = (mask & FirstTeamKillsBit) != 0 ? reader.ReadPackedInt32() : _firstTeamKills;
        int second = (mask & SecondTeamKillsBit) != 0 ? reader.ReadPackedInt32() : _secondTeamKills;
        int seconds = (mask & TimerBit) != 0 ? reader.ReadPackedInt32() : _timer;
        _firstTeamKills = first;
        _secondTeamKills = second;
        _timer = seconds;
    }

    /// <summary>The clock, on the server while it runs.</summary>
    protected override void Update()
    {
        if (!isServer || m_blockTimer)
        {
            return;
        }
        m_timer -= Time.deltaTime;
        if (m_timer <= 0f)
        {
            var keys = clientsInfo.Keys.ToArray();
            foreach (var key in keys)
            {
                var info = clientsInfo[key];
                info.exp += 250;
                info.credits += 500;
                clientsInfo[key] = info;
            }
            ApplyVictory(keys);
            timer = 0;
            RpcCompleteBattle();
            m_blockTimer = true;
        }
        else if (m_timer < timer)
        {
            timer = (int)m_timer;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            SpaceObject.StaticDisableSpaceObjectEvent -= OnDisableSpaceObject;
            _subscribed = false;
        }
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    private void AddToRoster(ClientInfo clientInfo)
    {
        if (clientInfo.userId is { } id && disconnectedClients.Remove(id, out var earlier))
        {
            var kept = earlier;
            kept.assetId = clientInfo.assetId;
            kept.connectionId = clientInfo.connectionId;
            kept.shipConfig = clientInfo.shipConfig;
            kept.group = clientInfo.group;
            kept.userId = id;
            clientsInfo[clientInfo.assetId] = kept;
            RaiseClientsListAdd(kept);
            return;
        }
        clientsInfo[clientInfo.assetId] = clientInfo;
        RaiseClientsListAdd(clientInfo);
    }

    private void RemoveFromRoster(int connectionId)
    {
        foreach (var (key, info) in clientsInfo)
        {
            if (info.connectionId != connectionId)
            {
                continue;
            }
            if (info.userId is { } id)
            {
                if (disconnectedClients.TryGetValue(id, out var saved))
                {
                    saved.points = info.points;
                    saved.exp = info.exp;
                    saved.credits = info.credits;
                    saved.kills = info.kills;
                    saved.deaths = info.deaths;
                    disconnectedClients[id] = saved;
                }
                else
                {
                    disconnectedClients[id] = info;
                }
            }
            RaiseClientsListRemove(info);
            clientsInfo.Remove(key);
            _bots.Remove(key);
            return;
        }
    }

    private void ApplyVictory(IReadOnlyList<UInt128> keys)
    {
        int winner = secondTeamKills > firstTeamKills ? 2 : firstTeamKills > secondTeamKills ? 1 : 0;
        if (winner == 0)
        {
            return;
        }
        float booster = ApplicationManager.Instance?.victoryBooster ?? 1.3f;
        foreach (var key in keys)
        {
            var info = clientsInfo[key];
            if (info.group != winner)
            {
                continue;
            }
            info.win = true;
            info.exp = (int)(info.exp * booster);
            info.credits = (int)(info.credits * booster);
            clientsInfo[key] = info;
        }
    }

    private void SetSync(ref int field, int value, uint bit)
    {
        if (field != value)
        {
            field = value;
            dirtyBits |= bit;
        }
    }
}
