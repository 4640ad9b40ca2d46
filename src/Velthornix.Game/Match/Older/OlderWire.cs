using System.Numerics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Older;

/// <summary>Wire forms of the battle values the older match server sends.</summary>
public static class OlderWire
{
    /// <summary>Writes a hit: damage, point and direction as floats, receiver and attacker packed.</summary>
    public static void Write(OlderNetworkWriter writer, AttackArgs args)
    {
        writer.Write(args.damage);
        Write(writer, args.attackPoint);
        Write(writer, args.attackDirection);
        writer.WritePackedUInt32(unchecked((uint)args.receiver));
        writer.WritePackedUInt32(unchecked((uint)args.attacker));
    }

    /// <summary>Reads a hit.</summary>
    /// <exception cref="InvalidDataException">Truncated or malformed input.</exception>
    public static AttackArgs ReadAttackArgs(ref OlderNetworkReader reader)
    {
        float damage = reader.ReadSingle();
        var point = ReadVector3(ref reader);
        var direction = ReadVector3(ref reader);
        int receiver = reader.ReadPackedInt32();
        int attacker = reader.ReadPackedInt32();
        return new AttackArgs(damage, point, direction, receiver, attacker);
    }

    /// <summary>Writes a vector as three floats.</summary>
    public static void Write(OlderNetworkWriter writer, Vector3 value)
    {
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    /// <summary>Reads a vector of three floats.</summary>
    public static Vector3 ReadVector3(ref OlderNetworkReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    /// <summary>
    /// The id of a remote call or command, derived from its name (32-bit FNV-1a over the name's UTF-16 code units), so
    /// both sides agree without a table.
    /// </summary>
    public static int CallId(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        return unchecked((int)hash);
    }
}

/// <summary>A remote-call or command message of the older layer: the call's id, the object's network id and the arguments.</summary>
public readonly record struct OlderCallMessage(int CallId, uint NetId, byte[] Payload, int Channel = 0);

/// <summary>Where the older layer's messages go; no transport carries them today.</summary>
public interface IOlderMessageSink
{
    /// <summary>Sends one message.</summary>
    void Send(OlderCallMessage message);
}
