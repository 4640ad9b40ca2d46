namespace Velthornix.Wire;

/// <summary>The RC4 stream cipher, unchanged (no keystream bytes dropped); one instance serves one pass.</summary>
public sealed class Rc4
{
    private readonly byte[] _s = new byte[256];
    private int _x;
    private int _y;

    /// <summary>Keys a fresh cipher state.</summary>
    /// <exception cref="ArgumentException">The key is empty.</exception>
    public Rc4(ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty)
        {
            throw new ArgumentException("An RC4 key needs at least one byte.", nameof(key));
        }

        for (var i = 0; i < 256; i++)
        {
            _s[i] = (byte)i;
        }

        var j = 0;
        for (var i = 0; i < 256; i++)
        {
            j = (j + _s[i] + key[i % key.Length]) & 0xFF;
            (_s[i], _s[j]) = (_s[j], _s[i]);
        }
    }

    /// <summary>Combines each byte with the next keystream byte into a new array.</summary>
    public byte[] Transform(ReadOnlySpan<byte> data)
    {
        var result = new byte[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            result[i] = (byte)(data[i] ^ NextKeyByte());
        }

        return result;
    }

    /// <summary>The next keystream byte.</summary>
    public byte NextKeyByte()
    {
        _x = (_x + 1) & 0xFF;
        _y = (_y + _s[_x]) & 0xFF;
        (_s[_x], _s[_y]) = (_s[_y], _s[_x]);
        return _s[(_s[_x] + _s[_y]) & 0xFF];
    }
}
