using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Match.Older;

/// <summary>
/// A client of the older match server's roster: its ship object, connection, identity, loadout, team and the
/// statistics of its battle. The fields are written to the wire in this order.
/// </summary>
public struct ClientInfo : IEquatable<ClientInfo>
{
    /// <summary>Least bytes one record takes on the wire (the hash, one byte for each packed value, string and boolean, two bytes for each empty count).</summary>
    public const int LeastWireBytes = 16 + 1 + 3 + 1 + 2 + 2 + 1 + 6;

    /// <summary>The network asset id of the client's ship object.</summary>
    public UInt128 assetId;

    /// <summary>The connection's id.</summary>
    public int connectionId;

    /// <summary>The player's identity (on the server, the connection's verified one).</summary>
    public string? userId;

    /// <summary>The player's name.</summary>
    public string? userName;

    /// <summary>The loadout.</summary>
    public NetworkShipset shipConfig;

    /// <summary>The player's team won.</summary>
    public bool win;

    /// <summary>The team: 1 first, 2 second.</summary>
    public int group;

    /// <summary>Points of the battle.</summary>
    public int points;

    /// <summary>Experience earned.</summary>
    public int exp;

    /// <summary>Credits earned.</summary>
    public int credits;

    /// <summary>Kills.</summary>
    public int kills;

    /// <summary>Deaths.</summary>
    public int deaths;

    /// <summary>Writes the record.</summary>
    public readonly void Serialize(OlderNetworkWriter writer)
    {
        writer.Write(assetId);
        writer.WritePackedUInt32(unchecked((uint)connectionId));
        writer.Write(userId);
        writer.Write(userName);
        writer.Write(shipConfig.shipId);
        writer.Write(shipConfig.subsystems);
        writer.Write(shipConfig.weapons);
        writer.Write(win);
        writer.WritePackedUInt32(unchecked((uint)group));
        writer.WritePackedUInt32(unchecked((uint)points));
        writer.WritePackedUInt32(unchecked((uint)exp));
        writer.WritePackedUInt32(unchecked((uint)credits));
        writer.WritePackedUInt32(unchecked((uint)kills));
        writer.WritePackedUInt32(unchecked((uint)deaths));
    }

    /// <summary>Reads a record.</summary>
    /// <exception cref="InvalidDataException">Truncated or malformed input.</exception>
    public static ClientInfo Deserialize(ref OlderNetworkReader reader)
    {
        var info = new ClientInfo
        {
            assetId = reader.ReadHash128(),
            connectionId = reader.ReadPackedInt32(),
            userId = reader.ReadString(),
            userName = reader.ReadString(),
        };
        info.shipConfig.shipId = reader.ReadString();
        info.shipConfig.subsystems = reader.ReadStringArray();
        info.shipConfig.weapons = reader.ReadStringArray();
        info.win = reader.ReadBoolean();
        info.group = reader.ReadPackedInt32();
        info.points = reader.ReadPackedInt32();
        info.exp = reader.ReadPackedInt32();
        info.credits = reader.ReadPackedInt32();
        info.kills = reader.ReadPackedInt32();
        info.deaths = reader.ReadPackedInt32();
        return info;
    }

    /// <summary>Writes an array of records: an unsigned 16-bit count, then the records (a missing array as 0).</summary>
    public static void SerializeArray(OlderNetworkWriter writer, IReadOnlyList<ClientInfo>? clients)
    {
        int count = clients?.Count ?? 0;
        writer.Write(OlderNetworkWriter.CheckedCount(count));
        for (int i = 0; i < count; i++)
        {
            clients![i].Serialize(writer);
        }
    }

    /// <summary>Reads an array of records; a count past the bytes left fails before anything is read.</summary>
    /// <exception cref="InvalidDataException">Truncated or malformed input.</exception>
    public static ClientInfo[] DeserializeArray(ref OlderNetworkReader reader)
    {
        int count = reader.ReadCount(LeastWireBytes, "roster");
        var clients = new ClientInfo[count];
        for (int i = 0; i < count; i++)
        {
            clients[i] = Deserialize(ref reader);
        }
        return clients;
    }

    /// <inheritdoc />
    public readonly bool Equals(ClientInfo other) =>
        assetId == other.assetId && connectionId == other.connectionId && userId == other.userId && userName == other.userName
        && shipConfig.shipId == other.shipConfig.shipId && Same(shipConfig.subsystems, other.shipConfig.subsystems)
        && Same(shipConfig.weapons, other.shipConfig.weapons) && win == other.win && group == other.group && points == other.points
        && exp == other.exp && credits == other.credits && kills == other.kills && deaths == other.deaths;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is ClientInfo other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(assetId, connectionId, userId, group, kills, deaths);

    private static bool Same(string?[]? a, string?[]? b) => (a ?? []).AsSpan().SequenceEqual((b ?? []).AsSpan());
}

/// <summary>Per-client reward modifiers of the older match server.</summary>
public struct ClientShip
{
    /// <summary>The client's shipset.</summary>
    public HttpShipset? shipset;

    /// <summary>Experience modifier (added to 1).</summary>
    public float expMod;

    /// <summary>Credits modifier (added to 1).</summary>
    public float crMod;
}

/// <summary>The older layer's message naming a player.</summary>
public struct PlayerNetworkInfo
{
    /// <summary>The player's name.</summary>
    public string? userName;

    /// <summary>The player's identity.</summary>
    public string? userId;

    /// <summary>Writes the message.</summary>
    public readonly void Serialize(OlderNetworkWriter writer)
    {
        writer.Write(userName);
        writer.Write(userId);
    }

    /// <summary>Reads the message.</summary>
    /// <exception cref="InvalidDataException">Truncated or malformed input.</exception>
    public static PlayerNetworkInfo Deserialize(ref OlderNetworkReader reader) =>
        new() { userName = reader.ReadString(), userId = reader.ReadString() };
}
