namespace Velthornix.Engine.Audio;

/// <summary>How an audio clip's data is encoded.</summary>
public enum AudioEncoding
{
    /// <summary>No encoded data (a clip made in code; the output device gets silence).</summary>
    None,

    /// <summary>A RIFF WAVE file with PCM or float samples.</summary>
    Wav,

    /// <summary>An Ogg Vorbis file.</summary>
    Vorbis,
}
