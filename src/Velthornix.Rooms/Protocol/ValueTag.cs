namespace Velthornix.Rooms.Protocol;

/// <summary>The one-byte type tag in front of every typed value on the wire.</summary>
public enum ValueTag : byte
{
    Null = 0,
    Byte = 1,
    Bool = 2,
    Short = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    String = 8,
    Vector3 = 9,
    Quaternion = 10,
    ByteArray = 11,
    BoolArray = 12,
    ShortArray = 13,
    IntArray = 14,
    LongArray = 15,
    FloatArray = 16,
    DoubleArray = 17,
    StringArray = 18,
    ObjectArray = 19,
    ByteKeyMap = 20,
    IntKeyMap = 21,
    StringKeyMap = 22,
}
