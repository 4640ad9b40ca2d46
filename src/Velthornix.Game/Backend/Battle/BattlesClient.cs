using System.Text;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Net;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Scenes;
using Velthornix.Wire;

namespace Velthornix.Game.Backend.Battle;

/// <summary>
/// The battle-server client: one TCP connection that tells the server who the player is (a verify message first on
/// every connection), which room the player joins and leaves, the kills, assists and round ends of a battle, and
/// chat; the server pushes status, chat lines and kill answers with rewards, announced through the static events.
/// </summary>
/// <remarks>
/// One instance lives for the whole run (<see cref="Instance"/>). Everything here runs on the main thread: the
/// transport's completions arrive through the main-thread queue. The client never reconnects by itself; the
/// handlers of <see cref="connectEvent"/> decide.
/// </remarks>
public class BattlesClient : SingletonBehaviour<BattlesClient>
{
    private static readonly Logger s_log = Log.For(nameof(BattlesClient));

    /// <summary>The server settings (address and port of the battle server), set where the client is created.</summary>
    public VelthornixServerSettings serverSettings = new();

    private readonly BattlesMessageScanner _scanner = new();
    private readonly List<string> _parts = [];
    private AsyncTCPConnection? m_connection;
    private Action<bool>? m_connectCallback;
    private Action? m_sendCallback;
    private Action<BattleJoinToRoomMessage>? m_joinToRoomCallback;
    private HttpAuth? m_auth;

    // The events of one world's client: several clients run side by side in one test process.
    private static readonly WorldEvent<Action<bool>> s_connect = new();
    private static readonly WorldEvent<Action<BattlesMessageBase>> s_receive = new();
    private static readonly WorldEvent<Action<BattlesMessageBase>> s_send = new();
    private static readonly WorldEvent<Action<BattlesChatMessage>> s_chat = new();
    private static readonly WorldEvent<Action<BattlesStatusMessage>> s_status = new();
    private static readonly WorldEvent<Action<BattlesKillMessage>> s_kill = new();

    /// <summary>True on connect, false on every disconnect.</summary>
    public static event Action<bool>? connectEvent
    {
        add => s_connect.Add(value);
        remove => s_connect.Remove(value);
    }

    /// <summary>Every received message, after its type's own event.</summary>
    public static event Action<BattlesMessageBase>? receiveEvent
    {
        add => s_receive.Add(value);
        remove => s_receive.Remove(value);
    }

    /// <summary>Every completed send.</summary>
    public static event Action<BattlesMessageBase>? sendEvent
    {
        add => s_send.Add(value);
        remove => s_send.Remove(value);
    }

    /// <summary>Chat lines from the server.</summary>
    public static event Action<BattlesChatMessage>? chatEvent
    {
        add => s_chat.Add(value);
        remove => s_chat.Remove(value);
    }

    /// <summary>Server status pushes.</summary>
    public static event Action<BattlesStatusMessage>? statusEvent
    {
        add => s_status.Add(value);
        remove => s_status.Remove(value);
    }

    /// <summary>Kill answers (types 21, 23, 24) with the rewards granted.</summary>
    public static event Action<BattlesKillMessage>? killEvent
    {
        add => s_kill.Add(value);
        remove => s_kill.Remove(value);
    }

    /// <summary>The registered client, or null.</summary>
    public static BattlesClient? Instance => Registered;

    /// <summary>A connection exists and its socket is connected.</summary>
    public bool Connected => m_connection is { Connected: true };

    /// <summary>The battle server's address from the settings.</summary>
    public string Host => serverSettings.battleHost;

    /// <summary>The battle server's port from the settings.</summary>
    public int Port => serverSettings.battlePort;

    /// <summary>The server settings.</summary>
    public VelthornixServerSettings GetServerSettings() => serverSettings;

    /// <summary>Stores the signed-in state for the verify messages and, the first time, creates the connection.</summary>
    /// <exception cref="BattlesClientException">No signed-in state given.</exception>
    public void Init(HttpAuth auth)
    {
        if (auth is null)
        {
            throw new BattlesClientException("can't init - unkonwn authorized data");
        }
        m_auth = auth;
        if (m_connection is not null)
        {
            s_log.Error("can't init - already inititalazed");
            return;
        }
        s_log.Info("initialization");
        m_connection = new AsyncTCPConnection();
        m_connection.connectEvent += OnConnect;
        m_connection.disconnectEvent += OnDisconnect;
        m_connection.receiveEvent += OnReceive;
        m_connection.sendEvent += OnSend;
    }

    /// <summary>Connects to the battle server of the settings; <paramref name="callback"/> gets true once connected, false once the attempt or the connection ends.</summary>
    public void Connect(Action<bool>? callback) => Connect(Host, Port, callback);

    /// <summary>Connects to an explicit address, without a callback.</summary>
    public void Connect(string inputHost, int inputPort) => Connect(inputHost, inputPort, null);

    /// <summary>Connects to an explicit address (an IPv4 address in text form).</summary>
    /// <exception cref="BattlesClientException">Not initialised.</exception>
    public void Connect(string inputHost, int inputPort, Action<bool>? callback)
    {
        if (m_connection is null)
        {
            throw new BattlesClientException("can't connect - not initialized");
        }
        if (m_connection.Connected)
        {
            s_log.Error("can't connect - already connected");
            return;
        }
        m_connection.Connect(inputHost, inputPort);
        m_connectCallback = callback;
    }

    /// <summary>Closes the connection; the disconnect is announced on the next frame.</summary>
    public void Disconnect()
    {
        if (m_connection is null)
        {
            s_log.Error("can't disconnect - not initialized");
            s_log.Error("can't disconnect - not connected");
            return;
        }
        if (!m_connection.Connected)
        {
            s_log.Error("can't disconnect - not connected");
            return;
        }
        m_connection.Disconnect();
    }

    /// <summary>Sends any message.</summary>
    public void Send(BattlesMessageBase message) => Send(message, null);

    /// <summary>Sends any message; <paramref name="callback"/> runs at the next completed send.</summary>
    public void Send(BattlesMessageBase message, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (m_connection is null)
        {
            s_log.Error("can't send - not initialized");
            s_log.Error("can't send - not connected");
            return;
        }
        if (!m_connection.Connected)
        {
            s_log.Error("can't send - not connected");
            return;
        }
        m_connection.Send(message.ToByteArray());
        m_sendCallback = callback;
    }

    /// <summary>Registers the player in a room: its name, the player's actor number and team; <paramref name="callback"/> gets the server's answer.</summary>
    public void JoinToRoom(string battleId, int clientId, int team, Action<BattleJoinToRoomMessage>? callback)
    {
        var message = new BattleJoinToRoomMessage
        {
            messageType = BattlesMessageType.JOIN_TO_ROOM,
            team = team,
            battleId = battleId ?? "",
            clientId = clientId,
        };
        m_joinToRoomCallback = callback;
        Send(message);
    }

    /// <summary>Announces leaving the room.</summary>
    public void LeaveFromRoom() => Send(new BattlesMessageBase { messageType = BattlesMessageType.LEAVE_ROOM });

    /// <summary>Sends a chat text; the server relays the line to everyone, this player included.</summary>
    public void Chat(string chatMessage) => Send(new BattlesChatMessage { messageType = BattlesMessageType.CHAT, message = chatMessage ?? "" });

    /// <summary>Reports a kill, assist or suicide among players.</summary>
    public void Kill(int dmg, BattleKillType killType, int userId, int targetId) => SendKill(BattlesMessageType.ROOM_KILL, dmg, killType, userId, targetId);

    /// <summary>Reports a player's kill of (or an assist on) a bot.</summary>
    public void KillBot(int dmg, BattleKillType killType, int userId, int targetId) => SendKill(BattlesMessageType.ROOM_BOT_KILL, dmg, killType, userId, targetId);

    /// <summary>Reports a bot's kill of another ship, or an assist on it.</summary>
    public void KillBotOtherBot(int dmg, BattleKillType killType, int userId, int targetId) => SendKill(BattlesMessageType.ROOM_BOT_KILL_OTHER_BOT, dmg, killType, userId, targetId);

    /// <summary>Reports the round's outcome for this player.</summary>
    public void RoundEnd(bool win) => Send(new BattlesEndRoundMessage { messageType = BattlesMessageType.ROOM_ROUND_END, win = win });

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Connected)
        {
            m_connection!.Disconnect();
        }
        base.OnDestroy();
    }

    private void SendKill(BattlesMessageType type, int dmg, BattleKillType killType, int userId, int targetId) =>
        Send(new BattlesKillMessage { messageType = type, damage = dmg, killType = (int)killType, userId = userId, targetId = targetId });

    private void Verify()
    {
        Send(new BattlesVerifyMessage
        {
            messageType = BattlesMessageType.VERIFY,
            accessToken = m_auth?.accessToken ?? "",
            verifyToken = m_auth?.verifyToken ?? "",
            version = GameVersion.Text,
        });
    }

    private void OnConnect()
    {
        // A half object left by an earlier connection must not prefix this one's data.
        _scanner.Reset();
        Verify();
        var callback = m_connectCallback;
        m_connectCallback = null;
        callback?.Invoke(true);
        s_connect.Handlers?.Invoke(true);
    }

    private void OnDisconnect()
    {
        _scanner.Reset();
        var callback = m_connectCallback;
        m_connectCallback = null;
        callback?.Invoke(false);
        s_connect.Handlers?.Invoke(false);
        m_sendCallback = null;
    }

    private void OnSend(byte[] bytes)
    {
        var callback = m_sendCallback;
        m_sendCallback = null;
        callback?.Invoke();
        if (s_send.Handlers is { } onSend)
        {
            onSend(new BattlesMessageBase(Encoding.UTF8.GetString(bytes)));
        }
    }

    private void OnReceive(byte[] bytes)
    {
        _parts.Clear();
        int skipped = _scanner.Feed(bytes, _parts);
        if (skipped > 0)
        {
            s_log.Error($"skipped {skipped} unreadable piece(s) of a read of {bytes.Length} bytes");
        }
        foreach (var part in _parts)
        {
            var message = new BattlesMessageBase();
            if (!message.TryRead(part, out var error))
            {
                // An unreadable object is dropped: passing it on would announce a message of type 0.
                s_log.Error($"cant parse BattlesMessageBase {error}\n\r{part}");
                continue;
            }
            try
            {
                Dispatch(message, part);
            }
            catch (Exception ex)
            {
                // One failing handler must not cost the rest of the read.
                s_log.Error($"a handler of a message of type {(int)message.messageType} failed", ex);
            }
        }
    }

    private void Dispatch(BattlesMessageBase message, string json)
    {
        switch (message.messageType)
        {
            case BattlesMessageType.STATUS when s_status.Handlers is { } onStatus:
                if (TryParse(new BattlesStatusMessage(), json) is { } status)
                {
                    onStatus(status);
                }
                break;
            case BattlesMessageType.JOIN_TO_ROOM when m_joinToRoomCallback is not null:
                var callback = m_joinToRoomCallback;
                m_joinToRoomCallback = null;
                if (TryParse(new BattleJoinToRoomMessage(), json) is { } joined)
                {
                    callback(joined);
                }
                break;
            case BattlesMessageType.CHAT when s_chat.Handlers is { } onChat:
                if (TryParse(new BattlesChatMessage(), json) is { } chat)
                {
                    onChat(chat);
                }
                break;
            case BattlesMessageType.ROOM_KILL or BattlesMessageType.ROOM_BOT_KILL or BattlesMessageType.ROOM_BOT_KILL_OTHER_BOT when s_kill.Handlers is { } onKill:
                if (TryParse(new BattlesKillMessage(), json) is { } kill)
                {
                    onKill(kill);
                }
                break;
        }
        s_receive.Handlers?.Invoke(message);
    }

    /// <summary>The typed message, or null (logged) when its fields do not read: a message with made-up defaults is not announced.</summary>
    private static T? TryParse<T>(T message, string json)
        where T : BattlesMessageBase
    {
        if (message.TryRead(json, out var error))
        {
            return message;
        }
        s_log.Error($"cant parse {typeof(T).Name} {error}\n\r{json}");
        return null;
    }
}
