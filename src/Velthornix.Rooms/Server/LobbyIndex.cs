using Velthornix.Rooms.Protocol;

namespace Velthornix.Rooms.Server;

/// <summary>
/// The rooms by lobby key and value, so that a random join looks only at rooms that hold an expected value. Values
/// with one encoding (everything but maps and object arrays) are indexed by their encoded bytes, which is exactly
/// when <see cref="ValueCodec.DeepEquals"/> calls them equal; other values are left to the full comparison.
/// </summary>
internal sealed class LobbyIndex
{
    private readonly Dictionary<(string Key, string Value), HashSet<ServerRoom>> _rooms = [];

    /// <summary>Indexes a new room's lobby-visible properties.</summary>
    public void Add(ServerRoom room)
    {
        foreach (var key in room.LobbyKeys)
        {
            if (room.Properties.TryGetValue(key, out var value))
            {
                Update(room, key, value);
            }
        }
    }

    /// <summary>Follows a property change of a room (null: removed); keys that are not lobby-visible are ignored.</summary>
    public void Update(ServerRoom room, string key, object? value)
    {
        if (!room.IsLobbyKey(key))
        {
            return;
        }

        if (room.LobbyEntries.Remove(key, out var old) && _rooms.TryGetValue((key, old), out var oldSet))
        {
            oldSet.Remove(room);
            if (oldSet.Count == 0)
            {
                _rooms.Remove((key, old));
            }
        }

        if (IndexValue(value) is { } indexed)
        {
            room.LobbyEntries[key] = indexed;
            if (!_rooms.TryGetValue((key, indexed), out var set))
            {
                _rooms[(key, indexed)] = set = [];
            }

            set.Add(room);
        }
    }

    /// <summary>Forgets a room that closed.</summary>
    public void Remove(ServerRoom room)
    {
        foreach (var key in room.LobbyEntries.Keys.ToArray())
        {
            Update(room, key, null);
        }
    }

    /// <summary>
    /// The only rooms that can match <paramref name="expected"/>: those holding its rarest indexed value (empty when
    /// no room holds one of them); null when no expected value can be looked up, so every room must be checked.
    /// </summary>
    public IReadOnlyCollection<ServerRoom>? Candidates(Dictionary<string, object?> expected)
    {
        HashSet<ServerRoom>? best = null;
        foreach (var (key, value) in expected)
        {
            if (IndexValue(value) is not { } indexed)
            {
                continue;
            }

            if (!_rooms.TryGetValue((key, indexed), out var set))
            {
                return [];
            }

            if (best is null || set.Count < best.Count)
            {
                best = set;
            }
        }

        return best;
    }

    private static string? IndexValue(object? value)
    {
        if (value is null or object?[] or Dictionary<byte, object?> or Dictionary<int, object?> or Dictionary<string, object?>)
        {
            return null;
        }

        using var w = new PacketWriter(64);
        ValueCodec.Write(w, value);
        return Convert.ToBase64String(w.WrittenSpan);
    }
}
