/*
 * Turns loosely typed values into bytes and back: one tag byte, then the content, with a 16-bit
 * count in front of collections. Write, Read and Skip each spell out this layout, so a change to
 * one must be made in the others, in TagOf and, for fixed-width types, in FixedWidths. Read builds
 * the value, while Skip and SkipAll check the bytes without building it. DeepEquals and
 * EncodedSize lean on Write. The class keeps no state; progress lives in the caller's PacketWriter
 * or PacketReader. Unwritable values raise ArgumentException, and bad input raises
 * ProtocolException.
 */
using System.Numerics;

namespace Velthornix.Rooms.Protocol;

/// <summary>
/// Typed values on the wire: null, byte, bool, short, int, long, float, double, string, <see cref="Vector3"/>,
/// <see cref="Quaternion"/>, arrays of each of these (<c>object?[]</c> for mixed arrays) and maps keyed by byte,
/// int or string (<c>Dictionary&lt;byte|int|string, object?&gt;</c>).
/// </summary>
public static class ValueCodec
{
    /// <summary>True when <paramref name="value"/> is of a type the wire can carry (nested values not checked).</summary>
    public static bool IsSupported(object? value) => IsSupported(value, 0);

    // Mixed arrays and maps are checked element by element, so a value deep inside cannot fail half-way through a write.
    private static bool IsSupported(object? value, int depth)
    {
        // Null has its own tag and must be settled first, because TagOf returns null to mean
        // unsupported.
        if (value is null)
        {
            return true;
        }
        // The outermost value has depth 0, so non-null values at depths 0 to 32 pass and one at 33
        // is refused. This also ends the recursion for an array that contains itself. The bound is
        // separate from WireLimits.MaxDepth, which applies when reading.
        if (depth > 32 || TagOf(value) is null)
        {
            return false;
        }
        // Map keys need no check, since the dictionary type already fixes them to byte, int or
        // string.
        return value switch
        {
            object?[] items => items.All(v => IsSupported(v, depth + 1)),
            Dictionary<byte, object?> map => map.Values.All(v => IsSupported(v, depth + 1)),
            Dictionary<int, object?> map => map.Values.All(v => IsSupported(v, depth + 1)),
            Dictionary<string, object?> map => map.Values.All(v => IsSupported(v, depth + 1)),
            _ => true,
        };
    }

    /// <summary>Writes one tagged value.</summary>
    /// <exception cref="ArgumentException">The value, or a value inside it, has a type the wire cannot carry.</exception>
    public static void Write(PacketWriter w, object? value)
    {
        // Nothing is rolled back on failure: if a nested value throws, the bytes written before it
        // stay in the writer. Call IsSupported first to rule out unsupported types. WireLimits
        // plays no part here, so a value that writes well can still be refused by a reader with
        // tighter limits.
        switch (value)
        {
            case null: w.WriteByte((byte)ValueTag.Null); break;
            // Numbers keep their exact type and are not packed: a short takes 3 bytes with its tag
            // and an int 5, however small the value, and each comes back as the type it was.
            case byte b: w.WriteByte((byte)ValueTag.Byte); w.WriteByte(b); break;
            case bool b: w.WriteByte((byte)ValueTag.Bool); w.WriteBool(b); break;
            case short s: w.WriteByte((byte)ValueTag.Short); w.WriteInt16(s); break;
            case int i: w.WriteByte((byte)ValueTag.Int); w.WriteInt32(i); break;
            case long l: w.WriteByte((byte)ValueTag.Long); w.WriteInt64(l); break;
            case float f: w.WriteByte((byte)ValueTag.Float); w.WriteSingle(f); break;
            case double d: w.WriteByte((byte)ValueTag.Double); w.WriteDouble(d); break;
            // WriteString adds its own 16-bit byte count, so an empty string takes 3 bytes: the
            // tag and a zero count.
            case string s: w.WriteByte((byte)ValueTag.String); w.WriteString(s); break;
            case Vector3 v: w.WriteByte((byte)ValueTag.Vector3); w.WriteVector3(v); break;
            case Quaternion q: w.WriteByte((byte)ValueTag.Quaternion); w.WriteQuaternion(q); break;
            case byte[] a: w.WriteByte((byte)ValueTag.ByteArray); WriteCount(w, a.Length); w.WriteBytes(a); break;
            // Elements of typed arrays carry no tag of their own. Three shorts, for instance, take
            // 1 + 2 + 6 = 9 bytes.
            case bool[] a:
                w.WriteByte((byte)ValueTag.BoolArray); WriteCount(w, a.Length);
                foreach (var x in a) { w.WriteBool(x); }
                break;
            case short[] a:
                w.WriteByte((byte)ValueTag.ShortArray); WriteCount(w, a.Length);
                foreach (var x in a) { w.WriteInt16(x); }
                break;
            case int[] a:
                w.WriteByte((byte)ValueTag.IntArray); WriteCount(w, a.Length);
                foreach (var x in a) { w.WriteInt32(x); }
                break;
            case long[] a:
                w.WriteByte((byte)ValueTag.LongArray); WriteCount(w, a.Length);
                foreach (var x in a) { w.WriteInt64(x); }
                break;
            case float[] a:
                w.WriteByte((byte)ValueTag.FloatArray); WriteCount(w, a.Length);
                foreach (var x in a) { w.WriteSingle(x); }
                break;
            case double[] a:
                w.WriteByte((byte)ValueTag.DoubleArray); WriteCount(w, a.Length);
                foreach (var x in a) { w.WriteDouble(x); }
                break;
            // Must stand before the object?[] case: through array covariance a string[] is also an
            // object[], and would otherwise get that tag.
            case string[] a:
                w.WriteByte((byte)ValueTag.StringArray); WriteCount(w, a.Length);
                // Untagged elements leave no way to mark a null, so it is refused. Use an
                // object?[] to send strings mixed with nulls.
                foreach (var x in a) { w.WriteString(x ?? throw new ArgumentException("Null inside a string array.")); }
                break;
            // Each element is a full tagged value, so nulls and nested collections are allowed. An
            // array of null and one byte takes 1 + 2 + 1 + 2 = 6 bytes.
            case object?[] a:
                w.WriteByte((byte)ValueTag.ObjectArray); WriteCount(w, a.Length);
                foreach (var x in a) { Write(w, x); }
                break;
            // Keys go untagged because the map's tag fixes their type; values are tagged. Entries
            // follow the dictionary's enumeration order, so equal maps may encode to different
            // bytes.
            case Dictionary<byte, object?> m:
                w.WriteByte((byte)ValueTag.ByteKeyMap); WriteCount(w, m.Count);
                foreach (var (k, v) in m) { w.WriteByte(k); Write(w, v); }
                break;
            case Dictionary<int, object?> m:
                w.WriteByte((byte)ValueTag.IntKeyMap); WriteCount(w, m.Count);
                foreach (var (k, v) in m) { w.WriteInt32(k); Write(w, v); }
                break;
            case Dictionary<string, object?> m:
                w.WriteByte((byte)ValueTag.StringKeyMap); WriteCount(w, m.Count);
                foreach (var (k, v) in m) { w.WriteString(k); Write(w, v); }
                break;
            default:
                // Also reached by dictionaries with another value type, such as Dictionary<string,
                // int>, since the cases above match the exact generic type.
                throw new ArgumentException($"Type {value.GetType().Name} cannot travel on the wire.");
        }
    }

    /// <summary>Reads one tagged value within <paramref name="limits"/>.</summary>
    /// <exception cref="ProtocolException">Unknown tag, truncated data or a bound exceeded.</exception>
    public static object? Read(ref PacketReader r, WireLimits limits) => Read(ref r, limits, 0);

    /// <summary>Walks over one tagged value without building it, applying the same checks as <see cref="Read(ref PacketReader, WireLimits)"/>.</summary>
    public static void Skip(ref PacketReader r, WireLimits limits) => Skip(ref r, limits, 0);

    /// <summary>
    /// Walks over a run of tagged values that ends with <paramref name="values"/>, with the checks of
    /// <see cref="Skip(ref PacketReader, WireLimits)"/> on each. A state's values are mostly of fixed width, so those
    /// are stepped over by their width; the rest go through <see cref="Skip(ref PacketReader, WireLimits)"/>.
    /// </summary>
    public static void SkipAll(ReadOnlySpan<byte> values, WireLimits limits)
    {
        // Rests on a tag at the start of every pass. For a bool followed by a Vector3 it goes 0,
        // 2, 15, and the run ends cleanly when it equals the length. An empty run passes.
        var i = 0;
        while (i < values.Length)
        {
            var tag = values[i];
            // A tag beyond the table also gets -1, so unknown tags reach Skip, which either
            // handles them or throws.
            var width = tag < FixedWidths.Length ? FixedWidths[tag] : -1;
            if (width < 0)
            {
                // The reader starts at this value's tag, so its Position afterwards is the whole
                // encoded size. That is at least 1, which keeps the loop moving.
                var r = new PacketReader(values[i..]);
                Skip(ref r, limits, 0);
                i += r.Position;
                continue;
            }

            // The extra 1 accounts for the tag. An int with three content bytes left gives 4 > 3
            // and is refused.
            if (width > values.Length - i - 1)
            {
                throw new ProtocolException("Packet truncated.");
            }

            // Of the fixed-width types, bool alone has byte patterns that ReadBool rejects. The
            // width check above guarantees that the byte at i + 1 exists.
            if (tag == (byte)ValueTag.Bool && values[i + 1] > 1)
            {
                throw new ProtocolException("Bad boolean.");
            }

            // Null has width 0 and still advances by its tag byte.
            i += 1 + width;
        }
    }

    // Content bytes of the fixed-width tags, by tag (null to quaternion); -1 for a tag whose size is in its content.
    private static ReadOnlySpan<sbyte> FixedWidths => [0, 1, 1, 2, 4, 8, 4, 8, -1, 12, 16];

    /// <summary>Writes a string-keyed table (count, then key and value pairs).</summary>
    public static void WriteTable(PacketWriter w, IReadOnlyDictionary<string, object?> table)
    {
        // Same layout as the content of a string-keyed map but without the tag, so it must be read
        // back with ReadTable, not Read. Too many entries throw before anything is written.
        WriteCount(w, table.Count);
        foreach (var (k, v) in table)
        {
            w.WriteString(k);
            Write(w, v);
        }
    }

    /// <summary>Reads a table written by <see cref="WriteTable"/>; a repeated key is an error.</summary>
    public static Dictionary<string, object?> ReadTable(ref PacketReader r, WireLimits limits)
    {
        // The smallest entry takes 3 bytes: a 2-byte length for an empty key and the tag of a null
        // value. A count of 10 therefore needs at least 30 bytes left.
        var count = ReadCount(ref r, limits, 3);
        var table = new Dictionary<string, object?>(count);
        for (var i = 0; i < count; i++)
        {
            var key = r.ReadString(limits.MaxStringBytes);
            // Values start at depth 1 because the table itself counts as the outer level. With
            // MaxDepth 3, mixed arrays or maps can nest two deep inside it. TryAdd keeps a
            // repeated key from silently replacing the first.
            if (!table.TryAdd(key, Read(ref r, limits, 1)))
            {
                throw new ProtocolException("Repeated key.");
            }
        }

        return table;
    }

    /// <summary>The encoded size of a value in bytes (tag included).</summary>
    public static int EncodedSize(object? value)
    {
        // Performs a real encoding into a scratch writer, so it costs as much as Write and throws
        // for the same values.
        using var w = new PacketWriter(64);
        Write(w, value);
        // The length is taken before the using disposes the writer, which would set it to zero.
        return w.Length;
    }

    /// <summary>True when both values have the same type and the same content (deep for arrays and maps).</summary>
    public static bool DeepEquals(object? a, object? b)
    {
        // Covers two nulls as well as one shared instance, and spares walking or encoding the
        // latter.
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        if (a is null || b is null)
        {
            return false;
        }

        // Compared element by element, not by encoded bytes, because an element may be a map whose
        // entries are in another order.
        if (a is object?[] xa && b is object?[] xb)
        {
            if (xa.Length != xb.Length)
            {
                return false;
            }

            for (var i = 0; i < xa.Length; i++)
            {
                if (!DeepEquals(xa[i], xb[i]))
                {
                    return false;
                }
            }

            return true;
        }

        // Testing a is enough: if b alone is a map, the encodings below start with different tags
        // and compare unequal.
        if (a is Dictionary<byte, object?> or Dictionary<int, object?> or Dictionary<string, object?>)
        {
            return MapEquals(a, b);
        }

        // The remaining kinds are compared by their encoding. The tag comes first, so int 1 and
        // long 1 differ. Floats compare by bits: 0.0 and -0.0 differ, while a NaN equals one with
        // the same bits. A type that Write cannot carry throws instead of giving false.
        using var wa = new PacketWriter(64);
        using var wb = new PacketWriter(64);
        Write(wa, a);
        Write(wb, b);
        return wa.WrittenSpan.SequenceEqual(wb.WrittenSpan);
    }

    /// <summary>
    /// Pairs the maps by key type; maps with different key types are unequal even when both are
    /// empty. Entry order does not matter.
    /// </summary>
    private static bool MapEquals(object a, object b)
    {
        switch (a, b)
        {
            case (Dictionary<byte, object?> x, Dictionary<byte, object?> y): return Same(x, y);
            case (Dictionary<int, object?> x, Dictionary<int, object?> y): return Same(x, y);
            case (Dictionary<string, object?> x, Dictionary<string, object?> y): return Same(x, y);
            default: return false;
        }

        static bool Same<TKey>(Dictionary<TKey, object?> x, Dictionary<TKey, object?> y) where TKey : notnull
        {
            // With equal counts and unique keys, finding every key of x in y proves that the key
            // sets match, so no second pass over y is needed.
            if (x.Count != y.Count)
            {
                return false;
            }

            foreach (var (k, v) in x)
            {
                // TryGetValue tells a missing key from one stored with a null value, which a plain
                // lookup by value would blur.
                if (!y.TryGetValue(k, out var other) || !DeepEquals(v, other))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// IsSupported asks just whether the result is null; Write picks its tags itself. A type added
    /// to Write must be listed here too, or IsSupported will refuse it. The string[] arm precedes
    /// object?[] because of array covariance.
    /// </summary>
    private static ValueTag? TagOf(object value) => value switch
    {
        byte => ValueTag.Byte,
        bool => ValueTag.Bool,
        short => ValueTag.Short,
        int => ValueTag.Int,
        long => ValueTag.Long,
        float => ValueTag.Float,
        double => ValueTag.Double,
        string => ValueTag.String,
        Vector3 => ValueTag.Vector3,
        Quaternion => ValueTag.Quaternion,
        byte[] => ValueTag.ByteArray,
        bool[] => ValueTag.BoolArray,
        short[] => ValueTag.ShortArray,
        int[] => ValueTag.IntArray,
        long[] => ValueTag.LongArray,
        float[] => ValueTag.FloatArray,
        double[] => ValueTag.DoubleArray,
        string[] => ValueTag.StringArray,
        object?[] => ValueTag.ObjectArray,
        Dictionary<byte, object?> => ValueTag.ByteKeyMap,
        Dictionary<int, object?> => ValueTag.IntKeyMap,
        Dictionary<string, object?> => ValueTag.StringKeyMap,
        _ => null,
    };

    /// <summary>
    /// Checks the range before the cast, which would otherwise wrap: 65536 entries would go out as
    /// a count of 0.
    /// </summary>
    private static void WriteCount(PacketWriter w, int count)
    {
        if (count > ushort.MaxValue)
        {
            throw new ArgumentException("Collection too large for the wire.");
        }

        w.WriteUInt16((ushort)count);
    }

    /// <summary>
    /// Reads a collection's count and bounds it twice, by the configured limit and by the bytes
    /// left. The minElementBytes argument is the least one element can take. For fixed-width
    /// elements that is exact; for strings, maps and mixed arrays it is a lower bound, and later
    /// reads can still find the packet truncated.
    /// </summary>
    private static int ReadCount(ref PacketReader r, WireLimits limits, int minElementBytes)
    {
        int count = r.ReadUInt16();
        if (count > limits.MaxCollectionCount)
        {
            throw new ProtocolException("Collection larger than allowed.");
        }

        // A count that cannot fit in what is left is a lie; refuse it before allocating.
        if ((long)count * minElementBytes > r.Remaining)
        {
            throw new ProtocolException("Collection count exceeds the packet.");
        }

        return count;
    }

    /// <summary>
    /// Called for mixed arrays and maps, the kinds that recurse, with the number of collections
    /// already around the value. With MaxDepth 2, depths 0 and 1 pass and a third level is refused.
    /// This bounds the recursion on hostile nesting, as a stack overflow cannot be caught in .NET.
    /// </summary>
    private static void CheckDepth(int depth, WireLimits limits)
    {
        if (depth >= limits.MaxDepth)
        {
            throw new ProtocolException("Value nested too deeply.");
        }
    }

    private static object? Read(ref PacketReader r, WireLimits limits, int depth)
    {
        // The cast accepts any byte; values without a case end in the default branch.
        var tag = (ValueTag)r.ReadByte();
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.Byte: return r.ReadByte();
            case ValueTag.Bool: return r.ReadBool();
            case ValueTag.Short: return r.ReadInt16();
            case ValueTag.Int: return r.ReadInt32();
            case ValueTag.Long: return r.ReadInt64();
            case ValueTag.Float: return r.ReadSingle();
            case ValueTag.Double: return r.ReadDouble();
            case ValueTag.String: return r.ReadString(limits.MaxStringBytes);
            case ValueTag.Vector3: return r.ReadVector3();
            case ValueTag.Quaternion: return r.ReadQuaternion();
            case ValueTag.ByteArray:
                // ReadBytes returns a view into the packet, so ToArray makes the copy that lets
                // the result outlive it.
                return r.ReadBytes(ReadCount(ref r, limits, 1)).ToArray();
            case ValueTag.BoolArray:
            {
                // Read one at a time because ReadBool must refuse any byte other than 0 or 1.
                var a = new bool[ReadCount(ref r, limits, 1)];
                for (var i = 0; i < a.Length; i++) { a[i] = r.ReadBool(); }
                return a;
            }
            case ValueTag.ShortArray:
            {
                // ReadCount has already confirmed that the elements fit, so the array is sized by
                // bytes really present: three shorts need 6.
                var a = new short[ReadCount(ref r, limits, 2)];
                for (var i = 0; i < a.Length; i++) { a[i] = r.ReadInt16(); }
                return a;
            }
            case ValueTag.IntArray:
            {
                var a = new int[ReadCount(ref r, limits, 4)];
                for (var i = 0; i < a.Length; i++) { a[i] = r.ReadInt32(); }
                return a;
            }
            case ValueTag.LongArray:
            {
                var a = new long[ReadCount(ref r, limits, 8)];
                for (var i = 0; i < a.Length; i++) { a[i] = r.ReadInt64(); }
                return a;
            }
            case ValueTag.FloatArray:
            {
                var a = new float[ReadCount(ref r, limits, 4)];
                for (var i = 0; i < a.Length; i++) { a[i] = r.ReadSingle(); }
                return a;
            }
            case ValueTag.DoubleArray:
            {
                var a = new double[ReadCount(ref r, limits, 8)];
                for (var i = 0; i < a.Length; i++) { a[i] = r.ReadDouble(); }
                return a;
            }
            case ValueTag.StringArray:
            {
                // Two bytes is the size of an empty string, its length alone.
                var a = new string[ReadCount(ref r, limits, 2)];
                for (var i = 0; i < a.Length; i++) { a[i] = r.ReadString(limits.MaxStringBytes); }
                return a;
            }
            case ValueTag.ObjectArray:
            {
                // Checked before the count is read or an array allocated, so a value nested too
                // deeply costs nothing more.
                CheckDepth(depth, limits);
                // One byte is the least an element can take: the tag of a null.
                var a = new object?[ReadCount(ref r, limits, 1)];
                for (var i = 0; i < a.Length; i++) { a[i] = Read(ref r, limits, depth + 1); }
                return a;
            }
            case ValueTag.ByteKeyMap:
            {
                CheckDepth(depth, limits);
                // At least 2 bytes an entry: the key and a value's tag.
                var n = ReadCount(ref r, limits, 2);
                var m = new Dictionary<byte, object?>(n);
                for (var i = 0; i < n; i++)
                {
                    // C# evaluates arguments from left to right, so the key is read before the
                    // value, in the order Write put them.
                    if (!m.TryAdd(r.ReadByte(), Read(ref r, limits, depth + 1))) { throw new ProtocolException("Repeated key."); }
                }

                return m;
            }
            case ValueTag.IntKeyMap:
            {
                CheckDepth(depth, limits);
                // At least 5 bytes an entry: a 4-byte key and a value's tag.
                var n = ReadCount(ref r, limits, 5);
                var m = new Dictionary<int, object?>(n);
                for (var i = 0; i < n; i++)
                {
                    if (!m.TryAdd(r.ReadInt32(), Read(ref r, limits, depth + 1))) { throw new ProtocolException("Repeated key."); }
                }

                return m;
            }
            case ValueTag.StringKeyMap:
            {
                CheckDepth(depth, limits);
                // At least 3 bytes an entry, as in ReadTable.
                var n = ReadCount(ref r, limits, 3);
                var m = new Dictionary<string, object?>(n);
                for (var i = 0; i < n; i++)
                {
                    if (!m.TryAdd(r.ReadString(limits.MaxStringBytes), Read(ref r, limits, depth + 1))) { throw new ProtocolException("Repeated key."); }
                }

                return m;
            }
            default:
                throw new ProtocolException($"Unknown value tag {(byte)tag}.");
        }
    }

    /// <summary>
    /// Mirrors Read case by case and must accept and refuse the same bytes, apart from repeated
    /// keys. Calls to ReadBytes discard their result but still move the position and throw on
    /// truncated data.
    /// </summary>
    private static void Skip(ref PacketReader r, WireLimits limits, int depth)
    {
        var tag = (ValueTag)r.ReadByte();
        switch (tag)
        {
            case ValueTag.Null: return;
            case ValueTag.Byte: r.ReadByte(); return;
            // Goes through ReadBool, not a one-byte skip, so that a bad boolean is refused here
            // too.
            case ValueTag.Bool: r.ReadBool(); return;
            case ValueTag.Short: r.ReadBytes(2); return;
            // Types of equal width share a case, since any bit pattern is a valid int or float.
            case ValueTag.Int or ValueTag.Float: r.ReadBytes(4); return;
            case ValueTag.Long or ValueTag.Double: r.ReadBytes(8); return;
            case ValueTag.String: r.SkipString(limits.MaxStringBytes); return;
            case ValueTag.Vector3: r.ReadBytes(12); return;
            case ValueTag.Quaternion: r.ReadBytes(16); return;
            case ValueTag.ByteArray: r.ReadBytes(ReadCount(ref r, limits, 1)); return;
            case ValueTag.BoolArray:
            {
                var n = ReadCount(ref r, limits, 1);
                for (var i = 0; i < n; i++) { r.ReadBool(); }
                return;
            }
            // The count is at most 65535, so even the 8-byte case below reaches just 524280 and
            // the product cannot overflow an int.
            case ValueTag.ShortArray: r.ReadBytes(ReadCount(ref r, limits, 2) * 2); return;
            case ValueTag.IntArray or ValueTag.FloatArray: r.ReadBytes(ReadCount(ref r, limits, 4) * 4); return;
            case ValueTag.LongArray or ValueTag.DoubleArray: r.ReadBytes(ReadCount(ref r, limits, 8) * 8); return;
            case ValueTag.StringArray:
            {
                var n = ReadCount(ref r, limits, 2);
                // SkipString checks length and UTF-8 as ReadString does, but creates no string.
                for (var i = 0; i < n; i++) { r.SkipString(limits.MaxStringBytes); }
                return;
            }
            case ValueTag.ObjectArray:
            {
                CheckDepth(depth, limits);
                var n = ReadCount(ref r, limits, 1);
                for (var i = 0; i < n; i++) { Skip(ref r, limits, depth + 1); }
                return;
            }
            case ValueTag.ByteKeyMap or ValueTag.IntKeyMap or ValueTag.StringKeyMap:
            {
                // Keys are not checked for repeats here; the full decoder on the receiving client does that.
                CheckDepth(depth, limits);
                // The least entry size follows the key type, with the same 5, 2 and 3 bytes that
                // Read uses.
                var n = ReadCount(ref r, limits, tag == ValueTag.IntKeyMap ? 5 : tag == ValueTag.ByteKeyMap ? 2 : 3);
                for (var i = 0; i < n; i++)
                {
                    if (tag == ValueTag.ByteKeyMap) { r.ReadByte(); }
                    else if (tag == ValueTag.IntKeyMap) { r.ReadInt32(); }
                    else { r.SkipString(limits.MaxStringBytes); }

                    // The value follows its key directly and sits one level deeper, so nested maps
                    // meet the same depth bound as in Read.
                    Skip(ref r, limits, depth + 1);
                }

                return;
            }
            default:
                // The size of an unknown value cannot be told, so there is no way to step over it
                // and go on.
                throw new ProtocolException($"Unknown value tag {(byte)tag}.");
        }
    }
}
