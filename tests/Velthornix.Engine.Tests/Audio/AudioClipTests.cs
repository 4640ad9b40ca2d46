/*
 * Checks that AudioClip reads encoding, channels, rate, length in samples and length in seconds
 * from file bytes, and refuses malformed ones. The two tables feed one theory each, with small
 * files built by TestAssets; the first column names the case and doubles as the clip's name.
 */
using Velthornix.Engine.Audio;
using Velthornix.Engine.Tests.Assets;

namespace Velthornix.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Seconds are sample frames over rate, whatever the channel count: 11025 stereo frames at
    /// 22050 Hz give 0.5. For Ogg the last usable granule position counts, so 24000 followed by -1
    /// at 48000 Hz still gives 0.5.
    /// </summary>
    public static TheoryData<string, byte[], AudioEncoding, int, int, long, float> Headers => new()
    {
        { "wav mono 16-bit", TestAssets.Wav(1, 44100, 16, 44100), AudioEncoding.Wav, 1, 44100, 44100, 1f },
        { "wav stereo 8-bit", TestAssets.Wav(2, 22050, 8, 11025), AudioEncoding.Wav, 2, 22050, 11025, 0.5f },
        { "wav float, chunk before data", TestAssets.Wav(2, 48000, 32, 12000, extraChunk: true, format: 3), AudioEncoding.Wav, 2, 48000, 12000, 0.25f },
        { "wav with no samples", TestAssets.Wav(1, 8000, 16, 0), AudioEncoding.Wav, 1, 8000, 0, 0f },
        { "ogg stereo", TestAssets.Ogg(2, 44100, 4410, 88200), AudioEncoding.Vorbis, 2, 44100, 88200, 2f },
        { "ogg last page without position", TestAssets.Ogg(1, 48000, 24000, -1), AudioEncoding.Vorbis, 1, 48000, 24000, 0.5f },
        { "ogg headers only", TestAssets.Ogg(1, 32000), AudioEncoding.Vorbis, 1, 32000, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Headers_give_format_and_length(string why, byte[] file, AudioEncoding encoding, int channels, int rate, long samples, float seconds)
    {
        var clip = AudioClip.FromBytes(why, file);
        Assert.Equal((encoding, channels, rate, samples), (clip.encoding, clip.channels, clip.frequency, clip.samples));
        Assert.Equal(seconds, clip.length, 5);
    }

    /// <summary>
    /// The WAV cut at 36 bytes keeps the RIFF and fmt parts and ends just before the data chunk. In
    /// the Ogg case, byte 28 is the first body byte after a 27-byte page header and one lacing
    /// value.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "neither", "ID3\u0004"u8.ToArray() },
        { "riff not wave", [.. "RIFF"u8.ToArray(), 0, 0, 0, 0, .. "AVI "u8.ToArray()] },
        { "wav without data", TestAssets.Wav(1, 8000, 16, 10)[..36] },
        { "wav compressed", TestAssets.Wav(1, 8000, 16, 10, format: 2) },
        { "wav zero channels", TestAssets.Wav(0, 8000, 16, 10) },
        { "ogg cut in a page", TestAssets.Ogg(2, 44100, 1000)[..^10] },
        { "ogg not vorbis", [.. TestAssets.Ogg(1, 8000)[..28], (byte)'X', .. TestAssets.Ogg(1, 8000)[29..]] },
        { "ogg zero rate", TestAssets.Ogg(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_are_refused(string why, byte[] file)
        => Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(why, file));
}
