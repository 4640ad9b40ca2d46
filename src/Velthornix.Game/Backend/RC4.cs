using Velthornix.Wire;

namespace Velthornix.Game.Backend;

/// <summary>The RC4 stream cipher (also called ARC4), unchanged: no keystream bytes are discarded. One state serves one pass.</summary>
/// <remarks>The cipher itself is the one the services use (<see cref="Rc4"/>); this type keeps the game's calls.</remarks>
public sealed class RC4
{
    private readonly Rc4 m_cipher;

    /// <summary>A cipher keyed by <paramref name="key"/> (at least one byte).</summary>
    /// <exception cref="ArgumentException">The key is empty.</exception>
    public RC4(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_cipher = new Rc4(key);
    }

    /// <summary>The first <paramref name="size"/> bytes of <paramref name="dataB"/>, each combined with the next keystream byte, as a new array.</summary>
    public byte[] Encode(byte[] dataB, int size)
    {
        ArgumentNullException.ThrowIfNull(dataB);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, dataB.Length);
        return m_cipher.Transform(dataB.AsSpan(0, size));
    }

    /// <summary>The same as <see cref="Encode"/>: RC4 is its own inverse.</summary>
    public byte[] Decode(byte[] dataB, int size) => Encode(dataB, size);

    /// <summary>The next keystream byte.</summary>
    public byte keyItem() => m_cipher.NextKeyByte();
}
