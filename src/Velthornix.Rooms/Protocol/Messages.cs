/*
 * Carries the fields of one decoded packet between the wire and the code that acts on it, as
 * records in two groups: requests from a client, and answers or relays from the server. The
 * abstract Type gives a handler the message id without a runtime type test. Many requests have a
 * server counterpart that drops routing fields and adds Sender, the server's time or both, as
 * RpcMessage and RpcCallMessage do. Nothing here encodes or checks limits. Positional properties
 * are init-only, but arrays and tables inside them stay mutable and compare by reference in record
 * equality.
 */
using System.Numerics;
using Table = System.Collections.Generic.Dictionary<string, object?>;

namespace Velthornix.Rooms.Protocol;

/// <summary>One decoded packet.</summary>
internal abstract record Message
{
    /// <summary>
    /// Computed by every concrete record rather than stored, so the id cannot drift from the
    /// record's type and takes no part in value equality.
    /// </summary>
    public abstract MessageType Type { get; }
}

// Client to server.
internal sealed record HelloMessage(string AppVersion, string Nickname, string AccessToken = "", string VerifyToken = "") : Message { public override MessageType Type => MessageType.Hello; }
/// <summary>
/// Holds the client's own clock reading. PongMessage has a field of the same name, so a round trip
/// can be worked out from one clock.
/// </summary>
internal sealed record PingMessage(long ClientTimeMs) : Message { public override MessageType Type => MessageType.Ping; }
/// <summary>
/// Name may be null here, unlike in JoinRoomMessage. MaxPlayers is a byte, so 255 is the highest
/// value it can hold.
/// </summary>
internal sealed record CreateRoomMessage(string? Name, byte MaxPlayers, bool IsVisible, bool IsOpen, bool CleanupCacheOnLeave, string[] LobbyKeys, Table Properties) : Message { public override MessageType Type => MessageType.CreateRoom; }
internal sealed record JoinRoomMessage(string Name) : Message { public override MessageType Type => MessageType.JoinRoom; }
internal sealed record JoinRandomMessage(Table ExpectedProperties, byte ExpectedMaxPlayers) : Message { public override MessageType Type => MessageType.JoinRandom; }
internal sealed record LeaveRoomMessage(bool BecomeInactive) : Message { public override MessageType Type => MessageType.LeaveRoom; }
internal sealed record SetRoomPropertiesMessage(Table Properties) : Message { public override MessageType Type => MessageType.SetRoomProperties; }
/// <summary>
/// Pairs the new values with a second table of expected ones, which the unchecked variant lacks.
/// </summary>
internal sealed record SetRoomPropertiesCheckedMessage(Table Properties, Table Expected) : Message { public override MessageType Type => MessageType.SetRoomPropertiesChecked; }
/// <summary>
/// A null Nickname is distinct from an empty one, so a change can carry properties alone.
/// </summary>
internal sealed record SetPlayerPropertiesMessage(string? Nickname, Table Properties) : Message { public override MessageType Type => MessageType.SetPlayerProperties; }
/// <summary>
/// Neither flag is nullable: to change one, the sender must also fill in the current value of the
/// other.
/// </summary>
internal sealed record SetRoomFlagsMessage(bool IsOpen, bool IsVisible) : Message { public override MessageType Type => MessageType.SetRoomFlags; }
internal sealed record SetMasterMessage(int ActorNumber) : Message { public override MessageType Type => MessageType.SetMaster; }
internal sealed record InstantiateMessage(int ViewId, string Template, Vector3 Position, Quaternion Rotation, byte Group, object?[]? Data) : Message { public override MessageType Type => MessageType.Instantiate; }
internal sealed record DestroyMessage(int ViewId) : Message { public override MessageType Type => MessageType.Destroy; }
/// <summary>
/// Target and TargetActor steer delivery and are absent from RpcCallMessage, so the called side
/// cannot see how it was chosen.
/// </summary>
internal sealed record RpcMessage(int ViewId, string Method, RpcTarget Target, int TargetActor, object?[] Args) : Message { public override MessageType Type => MessageType.Rpc; }
internal sealed record RaiseEventMessage(byte Code, object? Content, EventReceivers Receivers, bool Reliable) : Message { public override MessageType Type => MessageType.RaiseEvent; }

/// <summary>A state-stream update; <see cref="Payload"/> is a run of typed values and ends the packet.</summary>
internal sealed record StateMessage(int ViewId, ushort Sequence, byte[] Payload) : Message { public override MessageType Type => MessageType.State; }

// Server to client. Every relayed message carries the sender's actor number as stamped by the server.
internal sealed record WelcomeMessage(long ServerTimeMs, int RoomCount, int PlayerCount, int PlayersInRooms, string Region) : Message { public override MessageType Type => MessageType.Welcome; }
internal sealed record PongMessage(long ClientTimeMs, long ServerTimeMs) : Message { public override MessageType Type => MessageType.Pong; }
internal sealed record StatsMessage(int RoomCount, int PlayerCount, int PlayersInRooms) : Message { public override MessageType Type => MessageType.Stats; }
/// <summary>
/// Operation reuses the message ids, naming the kind of request that failed.
/// </summary>
internal sealed record OperationFailedMessage(MessageType Operation, short Code, string Text) : Message { public override MessageType Type => MessageType.OperationFailed; }
/// <summary>
/// Not a Message and without a Type, so it travels inside the join messages rather than as a
/// packet.
/// </summary>
internal sealed record PlayerEntry(int ActorNumber, string Nickname, Table Properties);
/// <summary>
/// Properties and Players may be just the remainder of the room state. A receiver has to keep
/// earlier JoinStatePartMessage content and merge it when this arrives.
/// </summary>
internal sealed record JoinedRoomMessage(string RoomName, bool Created, int ActorNumber, int MasterActor, byte MaxPlayers, bool IsOpen, bool IsVisible, bool CleanupCacheOnLeave, string[] LobbyKeys, Table Properties, PlayerEntry[] Players) : Message { public override MessageType Type => MessageType.JoinedRoom; }
/// <summary>Part of a joining player's room state that did not fit its <see cref="JoinedRoomMessage"/>; sent before it.</summary>
internal sealed record JoinStatePartMessage(Table Properties, PlayerEntry[] Players) : Message { public override MessageType Type => MessageType.JoinStatePart; }
internal sealed record LeftRoomMessage() : Message { public override MessageType Type => MessageType.LeftRoom; }
internal sealed record PlayerJoinedMessage(PlayerEntry Player) : Message { public override MessageType Type => MessageType.PlayerJoined; }
internal sealed record PlayerLeftMessage(int ActorNumber, bool Inactive) : Message { public override MessageType Type => MessageType.PlayerLeft; }
internal sealed record MasterChangedMessage(int MasterActor) : Message { public override MessageType Type => MessageType.MasterChanged; }
internal sealed record RoomPropertiesChangedMessage(int Sender, Table Properties) : Message { public override MessageType Type => MessageType.RoomPropertiesChanged; }
internal sealed record RoomPropertiesRefusedMessage(Table Current) : Message { public override MessageType Type => MessageType.RoomPropertiesRefused; }
internal sealed record PlayerPropertiesChangedMessage(int ActorNumber, string? Nickname, Table Properties) : Message { public override MessageType Type => MessageType.PlayerPropertiesChanged; }
internal sealed record RoomFlagsChangedMessage(bool IsOpen, bool IsVisible) : Message { public override MessageType Type => MessageType.RoomFlagsChanged; }
internal sealed record InstantiatedMessage(int Sender, int ViewId, string Template, Vector3 Position, Quaternion Rotation, byte Group, object?[]? Data, long ServerTimeMs) : Message { public override MessageType Type => MessageType.Instantiated; }
internal sealed record DestroyedMessage(int Sender, int ViewId) : Message { public override MessageType Type => MessageType.Destroyed; }
internal sealed record RpcCallMessage(int Sender, int ViewId, string Method, object?[] Args, long ServerTimeMs) : Message { public override MessageType Type => MessageType.RpcCall; }
internal sealed record EventMessage(int Sender, byte Code, object? Content, long ServerTimeMs) : Message { public override MessageType Type => MessageType.Event; }
/// <summary>A relayed state kept in a reused buffer until dispatch; the client pools these, so receiving states allocates nothing.</summary>
internal sealed record StateFrameMessage : Message
{
    /// <summary>
    /// Shares its id with StateRelayMessage, so Type alone cannot tell the two apart; test the
    /// runtime type before casting.
    /// </summary>
    public override MessageType Type => MessageType.StateRelay;
    /// <summary>
    /// Settable for reuse. Nothing resets these properties, so whoever refills an instance must
    /// overwrite all of them.
    /// </summary>
    public int Sender { get; set; }
    public int ViewId { get; set; }
    /// <summary>
    /// Sixteen bits wide: a counter kept here wraps from 65535 to 0, which a plain greater-than
    /// comparison would take for an older state.
    /// </summary>
    public ushort Sequence { get; set; }
    public long ServerTimeMs { get; set; }
    /// <summary>
    /// Starts at 64 bytes and does not grow by itself; a longer state needs a larger array assigned
    /// first.
    /// </summary>
    public byte[] Buffer { get; set; } = new byte[64];
    /// <summary>
    /// Marks the valid part of Buffer. After a 48-byte state, a 20-byte one leaves 28 stale bytes
    /// behind it, so never read up to Buffer.Length.
    /// </summary>
    public int Length { get; set; }
}

/// <summary>
/// Immutable form of the same relay: Payload is the whole content, with no separate length to
/// honour.
/// </summary>
internal sealed record StateRelayMessage(int Sender, int ViewId, ushort Sequence, long ServerTimeMs, byte[] Payload) : Message { public override MessageType Type => MessageType.StateRelay; }
