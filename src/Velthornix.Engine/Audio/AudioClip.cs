using Velthornix.Engine.Core;

namespace Velthornix.Engine.Audio;

/// <summary>
/// A sound: its encoded file (WAV or Ogg Vorbis) and the facts read from its headers (channels, sample rate,
/// sample count, length). The output device decodes the samples; the engine needs only the length, to keep
/// play state.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly byte[] _data;

    private AudioClip(string clipName, AudioEncoding encoding, byte[] data, int channels, int frequency, long samples, int bitsPerSample)
    {
        name = clipName;
        this.encoding = encoding;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
        this.bitsPerSample = bitsPerSample;
        length = (float)((double)samples / frequency);
    }

    /// <summary>The encoding of <see cref="encodedData"/>.</summary>
    public AudioEncoding encoding { get; }

    /// <summary>The encoded file.</summary>
    public ReadOnlyMemory<byte> encodedData => _data;

    /// <summary>Number of channels.</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (per channel).</summary>
    public long samples { get; }

    /// <summary>Bits per sample of a WAV clip; 0 for Vorbis or a clip made in code.</summary>
    public int bitsPerSample { get; }

    /// <summary>Length in seconds.</summary>
    public float length { get; }

    /// <summary>Reads a WAV or Ogg Vorbis file, chosen by its leading bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are neither, or their headers are malformed.</exception>
    public static AudioClip FromBytes(string clipName, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var span = bytes.AsSpan();
        if (span.StartsWith("RIFF"u8))
        {
            var w = WavReader.Read(span);
            return new AudioClip(clipName, AudioEncoding.Wav, bytes.ToArray(), w.Channels, w.Frequency, w.Samples, w.BitsPerSample);
        }
        if (span.StartsWith("OggS"u8))
        {
            var o = OggVorbisReader.Read(span);
            return new AudioClip(clipName, AudioEncoding.Vorbis, bytes.ToArray(), o.Channels, o.Frequency, o.Samples, 0);
        }
        throw new InvalidDataException($"Audio clip '{clipName}' is neither a WAV nor an Ogg file.");
    }

    /// <summary>A clip with no data of the given length (for sounds made in code and for tests).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A count is negative or the rate or channels are not positive.</exception>
    public static AudioClip Create(string clipName, long lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        return new AudioClip(clipName, AudioEncoding.None, Array.Empty<byte>(), channels, frequency, lengthSamples, 0);
    }
}
