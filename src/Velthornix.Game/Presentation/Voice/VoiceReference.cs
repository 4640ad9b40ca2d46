using Velthornix.Engine.Audio;
using Velthornix.Engine.Maths;

namespace Velthornix.Game.Presentation.Voice;

/// <summary>One kind of voice line: the id callers ask for and its spoken variants.</summary>
[Serializable]
public class VoiceReference
{
    /// <summary>The id by which callers ask for the line (matched exactly).</summary>
    public string voiceId = "";

    /// <summary>The spoken variants; one is picked at random on each play.</summary>
    public List<AudioClip> voiceClips = [];

    /// <summary>A clip picked uniformly from <see cref="voiceClips"/>, or null when there is none.</summary>
    public AudioClip? GetRandomClip(SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return voiceClips.Count == 0 ? null : voiceClips[random.Range(0, voiceClips.Count)];
    }

    /// <summary>The clips.</summary>
    public List<AudioClip> GetClip() => voiceClips;

    /// <summary>The id.</summary>
    public string GetId() => voiceId;

    /// <summary>Whether the line has a clip that can be played.</summary>
    internal bool HasClip => voiceClips.Exists(c => c is not null);
}
