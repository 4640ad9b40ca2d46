using System.Collections;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Shell.Audio;

/// <summary>
/// Loads a music track from the bundle "soundtracks" when it starts and plays it on the "Music" group. Its source is
/// set up in the scene to loop and not to start by itself.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class SoundtrackPlayer : Behaviour
{
    /// <summary>The bundle (or built-in folder) the tracks come from.</summary>
    public const string SoundtracksBundle = "soundtracks";

    /// <summary>The source the track plays on.</summary>
    public AudioSource? audioSource;

    /// <summary>Asset name of the track in "soundtracks"; empty means no track.</summary>
    public string soundtrackResourceName = "";

    /// <summary>Whether the track starts as soon as it is loaded.</summary>
    public bool playOnReady = true;

    private AssetLoadRequest? _resourceRequest;
    private IAssetLoadOperation? _assetBundlesRequest;

    /// <summary>Whether the load has ended and its clip (possibly none) was assigned.</summary>
    public bool isReady { get; private set; }

    /// <summary>Chooses the track and whether it plays when loaded; takes effect only before the component starts.</summary>
    public void Setuo(string trackName, bool readyPlay)
    {
        soundtrackResourceName = trackName ?? "";
        playOnReady = readyPlay;
    }

    /// <summary>Asks for the track to play: at once when it is loaded and not playing, else as soon as it is loaded.</summary>
    public void Play()
    {
        playOnReady = true;
        if (isReady && audioSource is not null && !audioSource.isPlaying)
        {
            audioSource.Play();
        }
    }

    /// <summary>Stops the source; the clip stays and <see cref="playOnReady"/> does not change.</summary>
    public void Stop() => audioSource?.Stop();

    /// <inheritdoc />
    protected override void Start()
    {
        StartCoroutine(LoadTrack());
    }

    private IEnumerator LoadTrack()
    {
        if (string.IsNullOrEmpty(soundtrackResourceName))
        {
            yield break;
        }
        ShellSeams.Assets.LoadAssetAsync(SoundtracksBundle, soundtrackResourceName, typeof(AudioClip), out _assetBundlesRequest, out _resourceRequest);
        while (!IsLoadDone())
        {
            yield return null;
        }
        var clip = (_assetBundlesRequest?.GetAsset() ?? _resourceRequest?.asset) as AudioClip;
        if (audioSource is not null)
        {
            audioSource.clip = clip;
            audioSource.outputAudioMixerGroup = AudioManager.GetOutput(AudioManager.OutputMusic);
            if (playOnReady && clip is not null)
            {
                audioSource.Play();
            }
        }
        isReady = true;
    }

    // A load with no request at all counts as ended without a clip.
    private bool IsLoadDone() => _assetBundlesRequest?.IsDone() ?? _resourceRequest?.isDone ?? true;
}
