namespace Velthornix.Engine.Audio;

/// <summary>One clip playing on a source: the main clip or a one-shot.</summary>
internal sealed class AudioVoice
{
    // Process-wide by nature: voice ids are unique across every world, like the output that hears them.
    private static int s_nextId;

    public AudioVoice(AudioClip clip, float volumeScale, bool loop, int startFrame)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Clip = clip;
        VolumeScale = volumeScale;
        Loop = loop;
        StartFrame = startFrame;
    }

    public int Id { get; }
    public AudioClip Clip { get; }
    public float VolumeScale { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; set; }

    /// <summary>Seconds of real time before the voice starts.</summary>
    public float Delay { get; set; }

    /// <summary>The frame in which the voice was started; it does not advance in that frame.</summary>
    public int StartFrame { get; }

    /// <summary>True once the output has been told to start it.</summary>
    public bool Sent { get; set; }

    /// <summary>The pause state last given to the output.</summary>
    public bool SentPaused { get; set; }

    /// <summary>
    /// Advances by <paramref name="seconds"/> of real time at <paramref name="pitch"/>; false once a
    /// non-looping voice has reached the end of its clip.
    /// </summary>
    public bool Advance(float seconds, float pitch)
    {
        if (Delay > 0f)
        {
            Delay -= seconds;
            if (Delay > 0f)
            {
                return true;
            }
            seconds = -Delay;
            Delay = 0f;
        }
        float length = Clip.length;
        Position += seconds * pitch;
        if (Position < length)
        {
            return true;
        }
        if (Loop && length > 0f)
        {
            Position %= length;
            return true;
        }
        return false;
    }
}
