using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;

namespace Velthornix.Engine.Assets;

/// <summary>
/// A 128-bit version hash of a bundle: the first 16 bytes of the SHA-256 of the bundle file, written as 32
/// lower-case hexadecimal digits. The default value (all zero) means "no hash".
/// </summary>
public readonly struct Hash128 : IEquatable<Hash128>
{
    private readonly ulong _high;
    private readonly ulong _low;

    /// <summary>Creates a hash from its two 64-bit halves (big-endian order of the hex text).</summary>
    public Hash128(ulong high, ulong low)
    {
        _high = high;
        _low = low;
    }

    /// <summary>True unless every bit is zero.</summary>
    public bool isValid => _high != 0 || _low != 0;

    /// <summary>The hash of <paramref name="bytes"/>.</summary>
    public static Hash128 Compute(ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(bytes, digest);
        return new Hash128(BinaryPrimitives.ReadUInt64BigEndian(digest), BinaryPrimitives.ReadUInt64BigEndian(digest[8..]));
    }

    /// <summary>Reads 32 hexadecimal digits.</summary>
    /// <exception cref="FormatException">The text is not 32 hexadecimal digits.</exception>
    public static Hash128 Parse(string text)
        => TryParse(text, out var hash) ? hash : throw new FormatException($"'{text}' is not a 128-bit hash (32 hexadecimal digits).");

    /// <summary>Reads 32 hexadecimal digits; false for anything else.</summary>
    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null || text.Length != 32)
        {
            return false;
        }
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)
            || !ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low))
        {
            return false;
        }
        hash = new Hash128(high, low);
        return true;
    }

    /// <inheritdoc />
    public override string ToString() => _high.ToString("x16", CultureInfo.InvariantCulture) + _low.ToString("x16", CultureInfo.InvariantCulture);

    /// <inheritdoc />
    public bool Equals(Hash128 other) => _high == other._high && _low == other._low;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Hash128 other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(_high, _low);

    /// <summary>Equality of the 128 bits.</summary>
    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);

    /// <summary>Inequality of the 128 bits.</summary>
    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);
}
