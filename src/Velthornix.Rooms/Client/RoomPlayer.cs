namespace Velthornix.Rooms.Client;

/// <summary>A member of the current room as this client sees it.</summary>
public sealed class RoomPlayer
{
    private readonly RoomClient _client;
    internal readonly Dictionary<string, object?> Props;

    internal RoomPlayer(RoomClient client, int actorNumber, string nickName, Dictionary<string, object?> properties, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        Props = new Dictionary<string, object?>(properties, StringComparer.Ordinal);
        IsLocal = isLocal;
    }

    /// <summary>The player's number in this room, from 1, never reused in the room.</summary>
    public int ActorNumber { get; }

    /// <summary>The player's nickname.</summary>
    public string NickName { get; internal set; }

    /// <summary>True for this client's own player.</summary>
    public bool IsLocal { get; }

    /// <summary>True when this player is the room's master client.</summary>
    public bool IsMasterClient => _client.MasterClientActorNumber == ActorNumber;

    /// <summary>The player's custom properties.</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties => Props;

    /// <inheritdoc/>
    public override string ToString() => $"#{ActorNumber} {NickName}";
}
