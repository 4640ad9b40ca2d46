/*
 * Carries battle news from the server's copy of the manager to the clients' copies and raises
 * static events for it. Each Rpc method hands its arguments and a writing delegate to SendRpc,
 * which packs them into a message with a call id and netId and passes it to sink. On a client,
 * Receive picks a branch by that id, reads the arguments back, and then updates the roster or
 * raises the matching event. The payload holds bare values in a fixed order, so a change to what a
 * call writes needs the same change in its branch of Receive.
 */
using Velthornix.Engine.Hosting;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Older;

// The remote calls from the server to the clients, and the events the clients raise for them.
public partial class LevelManager
{
    /// <summary>
    /// Raised through Handlers?.Invoke, so an event without listeners does nothing.
    /// </summary>
    private static readonly WorldEvent<Action<AttackArgs, int, int>> s_killShip = new();
    private static readonly WorldEvent<Action<AttackArgs, int, int>> s_assistKillShip = new();
    private static readonly WorldEvent<Action> s_completeBattle = new();
    private static readonly WorldEvent<Action<ClientInfo>> s_clientsListAdd = new();
    private static readonly WorldEvent<Action<ClientInfo>> s_clientsListRemove = new();
    private static readonly WorldEvent<Action<ClientInfo[]>> s_clientsListChange = new();

    /// <summary>
    /// Call ids are computed from the method names, so renaming an Rpc method changes the input of
    /// its id; server and clients must be built with the same names to understand each other.
    /// </summary>
    private static readonly int s_rpcAddClientInfo = OlderWire.CallId(nameof(RpcAddClientInfo));
    private static readonly int s_rpcRemoveClientInfo = OlderWire.CallId(nameof(RpcRemoveClientInfo));
    private static readonly int s_rpcOnClientsChange = OlderWire.CallId(nameof(RpcOnClientsChange));
    private static readonly int s_rpcOnKill = OlderWire.CallId(nameof(RpcOnKill));
    private static readonly int s_rpcOnAssistKill = OlderWire.CallId(nameof(RpcOnAssistKill));
    private static readonly int s_rpcCompleteBattle = OlderWire.CallId(nameof(RpcCompleteBattle));

    /// <summary>A kill: the killer's hit, its experience and credits (the current world's).</summary>
    public static event Action<AttackArgs, int, int>? KillShipEvent
    {
        add => s_killShip.Add(value);
        remove => s_killShip.Remove(value);
    }

    /// <summary>An assist: the attacker's hit, its experience and credits (the current world's).</summary>
    public static event Action<AttackArgs, int, int>? AssistKillShipEvent
    {
        add => s_assistKillShip.Add(value);
        remove => s_assistKillShip.Remove(value);
    }

    /// <summary>The battle is over (the current world's).</summary>
    public static event Action? CompleteBattleEvent
    {
        add => s_completeBattle.Add(value);
        remove => s_completeBattle.Remove(value);
    }

    /// <summary>A client entered the roster (the current world's).</summary>
    public static event Action<ClientInfo>? ClientsListAddEvent
    {
        add => s_clientsListAdd.Add(value);
        remove => s_clientsListAdd.Remove(value);
    }

    /// <summary>A client left the roster (the current world's).</summary>
    public static event Action<ClientInfo>? ClientsListRemoveEvent
    {
        add => s_clientsListRemove.Add(value);
        remove => s_clientsListRemove.Remove(value);
    }

    /// <summary>Roster records changed (the current world's).</summary>
    public static event Action<ClientInfo[]>? ClientsListChangeEvent
    {
        add => s_clientsListChange.Add(value);
        remove => s_clientsListChange.Remove(value);
    }

    /// <summary>Tells the clients a record joined.</summary>
    public void RpcAddClientInfo(ClientInfo clientInfo) =>
        SendRpc(nameof(RpcAddClientInfo), s_rpcAddClientInfo, clientInfo, static (w, c) => c.Serialize(w));

    /// <summary>Tells the clients a connection left.</summary>
    public void RpcRemoveClientInfo(int connectionId) =>
        SendRpc(nameof(RpcRemoveClientInfo), s_rpcRemoveClientInfo, connectionId, static (w, id) => w.WritePackedUInt32(unchecked((uint)id)));

    /// <summary>Sends changed records to the clients.</summary>
    public void RpcOnClientsChange(ClientInfo[] clients) =>
        SendRpc(nameof(RpcOnClientsChange), s_rpcOnClientsChange, clients, static (w, c) => ClientInfo.SerializeArray(w, c));

    /// <summary>Tells the clients of a kill.</summary>
    public void RpcOnKill(AttackArgs attackArgs, int exp, int cr) =>
        SendRpc(nameof(RpcOnKill), s_rpcOnKill, (attackArgs, exp, cr), WriteReward);

    /// <summary>Tells the clients of an assist.</summary>
    public void RpcOnAssistKill(AttackArgs attackArgs, int exp, int cr) =>
        SendRpc(nameof(RpcOnAssistKill), s_rpcOnAssistKill, (attackArgs, exp, cr), WriteReward);

    /// <summary>Tells the clients the battle is over.</summary>
    public void RpcCompleteBattle() => SendRpc(nameof(RpcCompleteBattle), s_rpcCompleteBattle, 0, static (_, _) => { });

    /// <summary>
    /// Handles one remote call arriving at this copy. The server refuses them (one error line naming the call); an
    /// unknown call or malformed arguments are logged and change nothing.
    /// </summary>
    public void Receive(OlderCallMessage message)
    {
        // Looked up before the server check, so the error can name the call and an unknown id gets
        // the warning even on the server.
        string? name = NameOf(message.CallId);
        if (name is null)
        {
            s_log.Warning($"Unknown remote call {message.CallId} for object {message.NetId}.");
            return;
        }
        if (isServer)
        {
            s_log.Error($"RPC {name} called on server.");
            return;
        }
        // Each branch reads its arguments completely before it touches the roster or raises an
        // event, which is why a truncated payload leaves no half-applied change.
        try
        {
            var reader = new OlderNetworkReader(message.Payload);
            if (message.CallId == s_rpcAddClientInfo)
            {
                // Takes the same path as a join on the server: a userId found in this copy's
                // disconnectedClients gets its earlier statistics back, so the stored record can
                // differ from the one received.
                AddToRoster(ClientInfo.Deserialize(ref reader));
            }
            else if (message.CallId == s_rpcRemoveClientInfo)
            {
                RemoveFromRoster(reader.ReadPackedInt32());
            }
            else if (message.CallId == s_rpcOnClientsChange)
            {
                var changed = ClientInfo.DeserializeArray(ref reader);
                foreach (var info in changed)
                {
                    // Updates known ships and adds none: a record whose assetId is missing from
                    // the roster is skipped here, yet the event below still passes it on with the
                    // whole array.
                    if (clientsInfo.ContainsKey(info.assetId))
                    {
                        clientsInfo[info.assetId] = info;
                    }
                }
                s_clientsListChange.Handlers?.Invoke(changed);
            }
            else if (message.CallId == s_rpcOnKill || message.CallId == s_rpcOnAssistKill)
            {
                // Kill and assist share one layout, written by WriteReward; the call id decides
                // nothing but which event is raised.
                var args = OlderWire.ReadAttackArgs(ref reader);
                int exp = reader.ReadPackedInt32();
                int cr = reader.ReadPackedInt32();
                var handler = message.CallId == s_rpcOnKill ? s_killShip.Handlers : s_assistKillShip.Handlers;
                handler?.Invoke(args, exp, cr);
            }
            else
            {
                // Reached by the battle-end call, which has no arguments to read. A new call added
                // to NameOf without its own branch above would land here and announce the end of
                // the battle.
                s_completeBattle.Handlers?.Invoke();
            }
        }
        catch (InvalidDataException e)
        {
            // Covers malformed input alone; any other exception, such as one thrown by an event
            // handler, goes on to the caller.
            s_log.Warning($"Dropped {name}: {e.Message}");
        }
    }

    /// <summary>
    /// Doubles as the list of accepted calls, since Receive drops an id that gives null here. It is
    /// a chain of comparisons because the ids are computed at run time and cannot be constant
    /// patterns of a switch.
    /// </summary>
    private static string? NameOf(int callId) =>
        callId == s_rpcAddClientInfo ? nameof(RpcAddClientInfo)
        : callId == s_rpcRemoveClientInfo ? nameof(RpcRemoveClientInfo)
        : callId == s_rpcOnClientsChange ? nameof(RpcOnClientsChange)
        : callId == s_rpcOnKill ? nameof(RpcOnKill)
        : callId == s_rpcOnAssistKill ? nameof(RpcOnAssistKill)
        : callId == s_rpcCompleteBattle ? nameof(RpcCompleteBattle)
        : null;

    /// <summary>
    /// The hit comes first, then experience, then credits: the order in which Receive reads them.
    /// </summary>
    private static void WriteReward(OlderNetworkWriter writer, (AttackArgs Args, int Exp, int Cr) reward)
    {
        OlderWire.Write(writer, reward.Args);
        // The unchecked cast keeps the bits of a negative number instead of throwing, so -1
        // travels as 4294967295 and becomes -1 again when cast back to int.
        writer.WritePackedUInt32(unchecked((uint)reward.Exp));
        writer.WritePackedUInt32(unchecked((uint)reward.Cr));
    }

    /// <summary>
    /// Common way out for the Rpc methods. The arguments travel as a parameter beside the delegate,
    /// so the delegates can be static and capture nothing.
    /// </summary>
    private void SendRpc<T>(string name, int callId, T arguments, Action<OlderNetworkWriter, T> write)
    {
        if (!isServer)
        {
            s_log.Error($"RPC Function {name} called on client.");
            return;
        }
        // Without a sink the call ends silently, before anything is serialised; the server's own
        // state is not affected.
        if (sink is null)
        {
            return;
        }
        var writer = new OlderNetworkWriter();
        // May write nothing, as for the battle end, whose message then has an empty payload and is
        // told apart by its call id alone.
        write(writer, arguments);
        sink.Send(new OlderCallMessage(callId, netId, writer.ToArray()));
    }

    /// <summary>
    /// Called from AddToRoster after the record is stored, on the server directly and on a client
    /// through Receive, so handlers already find it in clientsInfo.
    /// </summary>
    private static void RaiseClientsListAdd(ClientInfo info) => s_clientsListAdd.Handlers?.Invoke(info);

    /// <summary>
    /// Called from RemoveFromRoster before the record is taken out, so handlers still find it in
    /// clientsInfo.
    /// </summary>
    private static void RaiseClientsListRemove(ClientInfo info) => s_clientsListRemove.Handlers?.Invoke(info);
}
