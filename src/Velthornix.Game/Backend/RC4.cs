namespace Velthornix.Game.Backend;

/// <summary>The RC4 stream cipher (also called ARC4), unchanged: no keystream bytes are discarded. One state serves one pass.</summary>
public sealed class RC4
{
    private readonly byte[] S = new byte[256];
    private int x;
    private int y;

    /// <summary>A cipher keyed by <paramref name="key"/> (at least one byte).</summary>
    public RC4(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
        {
            throw new ArgumentException("An RC4 key needs at least one byte.", nameof(key));
        }
        for (int i = 0; i < 256; i++)
        {
            S[i] = (byte)i;
        }
        int j = 0;
        for (int i = 0; i < 256; i++)
        {
            j = (j + S[i] + key[i % key.Length]) & 0xFF;
            (S[i], S[j]) = (S[j], S[i]);
        }
    }

    /// <summary>The first <paramref name="size"/> bytes of <paramref name="dataB"/>, each combined with the next keystream byte, as a new array.</summary>
    public byte[] Encode(byte[] dataB, int size)
    {
        ArgumentNullException.ThrowIfNull(dataB);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, dataB.Length);
        var result = new byte[size];
        for (int i = 0; i < size; i++)
        {
            result[i] = (byte)(dataB[i] ^ keyItem());
        }
        return result;
    }

    /// <summary>The same as <see cref="Encode"/>: RC4 is its own inverse.</summary>
    public byte[] Decode(byte[] dataB, int size) => Encode(dataB, size);

    /// <summary>The next keystream byte.</summary>
    public byte keyItem()
    {
        x = (x + 1) & 0xFF;
        y = (y + S[x]) & 0xFF;
        (S[x], S[y]) = (S[y], S[x]);
        return S[(S[x] + S[y]) & 0xFF];
    }
}
