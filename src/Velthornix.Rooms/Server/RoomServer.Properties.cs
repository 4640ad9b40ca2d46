using Velthornix.Rooms.Protocol;
using Velthornix.Rooms.Transport;

namespace Velthornix.Rooms.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Applies a room property change as a whole or not at all. Keys whose value would not change are skipped; if any
    /// other key is refused by the write policy (or the room's bounds), or a key of <paramref name="expected"/> holds
    /// another value than expected (null = absent), nothing is applied and the sender gets the current values of every
    /// key it sent or expected, so its cache matches the room again.
    /// </summary>
    private void SetRoomProperties(ServerPeer peer, Dictionary<string, object?> properties, Dictionary<string, object?>? expected)
    {
        var room = peer.Room;
        if (room is null)
        {
            _log.Log(RoomLogLevel.Warning, $"Property change of actor {peer.ActorNumber} dropped: not in a room.");
            return;
        }

        var changes = new Dictionary<string, object?>(StringComparer.Ordinal);
        string? refusedKey = null;
        if (expected is not null)
        {
            foreach (var (key, value) in expected)
            {
                if (!ValueCodec.DeepEquals(room.Properties.GetValueOrDefault(key), value))
                {
                    refusedKey = key + " (stored value differs)";
                    break;
                }
            }
        }

        foreach (var (key, value) in properties)
        {
            if (refusedKey is not null)
            {
                break;
            }

            if (ValueCodec.DeepEquals(room.Properties.GetValueOrDefault(key), value))
            {
                continue;
            }

            if (!MayWrite(room, peer, key) || !Settings.PropertyPolicy.MayChange(key, room.Properties.GetValueOrDefault(key), value)
                || (Settings.PropertyPolicy.IsCheckedOnly(key) && expected?.ContainsKey(key) != true))
            {
                refusedKey = key;
                break;
            }

            changes[key] = value;
        }

        if (refusedKey is null && !FitsBounds(room, changes))
        {
            refusedKey = "(room property bounds)";
        }

        if (refusedKey is not null)
        {
            _log.Log(RoomLogLevel.Warning,
                $"Room {room.Name}: property change of actor {peer.ActorNumber} refused at key {refusedKey}.");
            var current = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var key in properties.Keys)
            {
                current[key] = room.Properties.GetValueOrDefault(key);
            }

            foreach (var key in expected?.Keys ?? Enumerable.Empty<string>())
            {
                current[key] = room.Properties.GetValueOrDefault(key);
            }

            Send(peer, new RoomPropertiesRefusedMessage(current), Delivery.Reliable);
            return;
        }

        if (changes.Count == 0)
        {
            return;
        }

        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                RemoveProperty(room, key);
            }
            else
            {
                StoreProperty(room, key, value);
            }

            _lobby.Update(room, key, value);
        }

        Settings.Records?.PropertiesChanged(room.Name, changes);
        Broadcast(room, new RoomPropertiesChangedMessage(peer.ActorNumber, changes), Delivery.Reliable);
    }

    private bool MayWrite(ServerRoom room, ServerPeer peer, string key)
    {
        var rule = Settings.PropertyPolicy.RuleFor(key, out var viewId);
        return rule switch
        {
            PropertyRule.MasterOnly => room.MasterActor == peer.ActorNumber,
            PropertyRule.ViewOwner => WriterOfView(room, viewId) == peer.ActorNumber,
            PropertyRule.Refused => false,
            _ => true,
        };
    }

    /// <summary>The view's owner when it is in the room (also before the view is instantiated); otherwise the master.</summary>
    private static int WriterOfView(ServerRoom room, int viewId)
    {
        var owner = room.OwnerOf(viewId);
        return owner != 0 && room.Member(owner) is not null ? owner : room.MasterActor;
    }

    private bool FitsBounds(ServerRoom room, Dictionary<string, object?> changes)
    {
        var keys = room.Properties.Count;
        var bytes = room.PropertyBytes;
        foreach (var (key, value) in changes)
        {
            if (room.PropertySizes.TryGetValue(key, out var old))
            {
                bytes -= old;
                keys--;
            }

            if (value is not null)
            {
                var size = key.Length + ValueCodec.EncodedSize(value);
                if (key.Length > Settings.MaxNameLength || size > MaxPropertyEntryBytes)
                {
                    return false;
                }

                bytes += size;
                keys++;
            }
        }

        return keys <= Settings.MaxRoomPropertyKeys && bytes <= Settings.MaxRoomPropertyBytes
            && _storedBytes - room.PropertyBytes + bytes <= Settings.MaxStoredBytes;
    }

    /// <summary>
    /// Largest key and value of one property: one entry must fit every message that carries it (a relayed change, a
    /// part of a joining player's state) with room to spare for their headers.
    /// </summary>
    private int MaxPropertyEntryBytes => Settings.Limits.MaxMessageBytes - 1024;

    private bool StoreProperty(ServerRoom room, string key, object value)
    {
        var size = key.Length + ValueCodec.EncodedSize(value);
        var old = room.PropertySizes.GetValueOrDefault(key);
        var isNew = !room.PropertySizes.ContainsKey(key);
        if (key.Length > Settings.MaxNameLength || size > MaxPropertyEntryBytes
            || room.PropertyBytes - old + size > Settings.MaxRoomPropertyBytes
            || _storedBytes - old + size > Settings.MaxStoredBytes
            || (isNew && room.Properties.Count >= Settings.MaxRoomPropertyKeys))
        {
            return false;
        }

        room.Properties[key] = value;
        room.PropertySizes[key] = size;
        room.PropertyBytes += size - old;
        _storedBytes += size - old;
        return true;
    }

    private void RemoveProperty(ServerRoom room, string key)
    {
        if (room.PropertySizes.Remove(key, out var size))
        {
            room.PropertyBytes -= size;
            _storedBytes -= size;
            room.Properties.Remove(key);
        }
    }
}
