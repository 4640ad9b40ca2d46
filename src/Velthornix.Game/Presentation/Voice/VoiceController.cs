using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Voice;

/// <summary>
/// The pilot's radio: one line at a time on one source, in the voice of the asked faction, with a chance per line.
/// The faction voices are loaded from the bundle "voices" on first use and kept for the controller's life. Every
/// caller goes through <see cref="PlayVoice"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class VoiceController : SingletonBehaviour<VoiceController>
{
    /// <summary>The bundle of the faction voices.</summary>
    public const string VoicesBundle = "voices";

    private static readonly Logger s_log = Log.For("VoiceController");
    private static readonly WorldLocal<string> s_lastVoiceId = new(static () => "");
    private static readonly WorldLocal<SeededRandom> s_random = new(static () => new SeededRandom(0x766f6963u));

    /// <summary>The one source every line plays on.</summary>
    public AudioSource? voiceSource;

    /// <summary>The faction voices loaded so far, in load order.</summary>
    public List<VoiceContainer>? voices;

    /// <summary>The voice that served the last successful lookup.</summary>
    public VoiceContainer? chachedVoice;

    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private GameObject? _holder;

    /// <summary>The registered controller of the current world, or null.</summary>
    public static VoiceController? Instance => Registered;

    /// <summary>The id of the last line played in this world ("" at first); it outlives the battle scene.</summary>
    public static string lastVoiceId
    {
        get => s_lastVoiceId.Value;
        set => s_lastVoiceId.Value = value ?? "";
    }

    /// <summary>The world's source of the chances and clip choices; set it to make a test's draws known.</summary>
    public static SeededRandom WorldRandom
    {
        get => s_random.Value;
        set => s_random.Value = value;
    }

    /// <inheritdoc />
    protected override DuplicateRule Duplicates => DuplicateRule.Replace;

    /// <summary>
    /// Plays one random clip of the line <paramref name="voiceId"/> in the voice of <paramref name="faction"/>, unless:
    /// there is no controller; <paramref name="muteDublicates"/> is set and the id was the last played; the source is
    /// playing (the line is dropped); a uniform draw in 0..1 exceeds <paramref name="change"/>; or no voice has the line.
    /// A line played becomes <see cref="lastVoiceId"/>. Never fails towards the caller.
    /// </summary>
    public static void PlayVoice(string voiceId, Faction faction, float change, bool muteDublicates)
    {
        var controller = Instance;
        if (controller == null || voiceId is null)
        {
            return;
        }
        if (muteDublicates && voiceId == lastVoiceId)
        {
            return;
        }
        var source = controller.voiceSource;
        if (source == null || source.isPlaying)
        {
            return;
        }
        if (WorldRandom.Range(0f, 1f) > (float.IsNaN(change) ? 0f : change))
        {
            return;
        }
        var reference = controller.GetVoiceReference(voiceId, faction);
        var clip = reference?.GetRandomClip(WorldRandom);
        if (clip is null || !source.isActiveAndEnabled)
        {
            return;
        }
        source.PlayOneShot(clip);
        lastVoiceId = voiceId;
    }

    /// <summary>
    /// Makes sure the voice of <paramref name="faction"/> is loaded: nothing when a loaded voice's name holds the
    /// faction's asset name; a voice the bundle lacks is logged once and not added.
    /// </summary>
    public void InitializeVoiceResources(Faction faction)
    {
        string assetName = AssetName(faction);
        voices ??= [];
        foreach (var loaded in voices)
        {
            if (loaded != null && loaded.gameObject.name.ToLowerInvariant().Contains(assetName, StringComparison.Ordinal))
            {
                return;
            }
        }
        if (_missing.Contains(assetName))
        {
            return;
        }
        if (_holder == null)
        {
            _holder = new GameObject("Voices");
            _holder.SetActive(false);
            _holder.transform.SetParent(transform, false);
        }
        var built = CameraContent.Build(VoicesBundle, assetName, _holder.transform);
        var container = built != null ? built.GetComponent<VoiceContainer>() : null;
        if (container == null)
        {
            _missing.Add(assetName);
            s_log.Error($"The content has no voice {VoicesBundle}/{assetName}; lines of that voice stay silent");
            if (built != null)
            {
                Destroy(built);
            }
            return;
        }
        voices.Add(container);
    }

    /// <summary>The line <paramref name="voiceId"/>: from the cached voice first, whatever the faction, else from the faction's voices.</summary>
    public VoiceReference? GetVoiceReference(string voiceId, Faction faction)
    {
        if (chachedVoice != null)
        {
            var hit = FindRefernce(voiceId, chachedVoice, true);
            if (hit is not null)
            {
                return hit;
            }
        }
        return FindRefernce(voiceId, faction, true);
    }

    /// <summary>The first line of <paramref name="container"/> with the id and a clip; with <paramref name="chache"/>, a hit caches the container.</summary>
    public VoiceReference? FindRefernce(string voiceId, VoiceContainer container, bool chache)
    {
        if (container == null)
        {
            return null;
        }
        foreach (var reference in container.voices)
        {
            if (reference is not null && reference.voiceId == voiceId && reference.HasClip)
            {
                if (chache)
                {
                    chachedVoice = container;
                }
                return reference;
            }
        }
        return null;
    }

    /// <summary>The first line with the id in the loaded voices of <paramref name="faction"/>, in load order (loading the faction's voice first).</summary>
    public VoiceReference? FindRefernce(string voiceId, Faction faction, bool chache)
    {
        InitializeVoiceResources(faction);
        foreach (var container in voices!)
        {
            if (container == null || container.faction != faction)
            {
                continue;
            }
            var hit = FindRefernce(voiceId, container, chache);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>The source every line plays on.</summary>
    public AudioSource? GetVoiceSource() => voiceSource;

    /// <summary>The asset name of a faction's voice: the enumeration member's name in lower case.</summary>
    public static string AssetName(Faction faction) => faction.ToString().ToLowerInvariant();

    /// <inheritdoc />
    protected override void Start()
    {
        if (voiceSource != null)
        {
            voiceSource.outputAudioMixerGroup = AudioManager.GetOutput(AudioManager.OutputVoice);
        }
    }
}
