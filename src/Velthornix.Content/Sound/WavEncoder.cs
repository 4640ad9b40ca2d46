/*
 * Lays out the whole file in one array: a 44-byte header at fixed offsets, then two little-endian
 * bytes per sample.
 */
using System.Buffers.Binary;

namespace Velthornix.Content.Sound;

/// <summary>Writes mono 16-bit PCM RIFF WAVE files from samples in -1..1 (clipped).</summary>
public static class WavEncoder
{
    /// <summary>Encodes <paramref name="samples"/> at <paramref name="frequency"/> samples per second.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        // Checked, so a sample count whose byte size overflows an int throws instead of wrapping
        // to a wrong array size.
        int dataBytes = checked(samples.Length * 2);
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size excludes its own tag and this field, 8 bytes: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), frequency);
        // Bytes per second: 22050 samples of two bytes give 44100.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the cast within range: 1 becomes 32767, and -1 or anything
            // lower becomes -32767.
            short s = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), s);
        }
        return b;
    }
}
