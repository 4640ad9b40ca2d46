using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Match.Maps;

/// <summary>
/// The built map: applies its sky, ambient light, fog and sun, plays its music until the round ends, holds its spawn
/// spots, and hides and restores its environment objects for the mission warp-in.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class MapInstance : Behaviour
{
    /// <summary>Bundle of the sky materials.</summary>
    public const string SkyboxesBundle = "skyboxes";

    private static readonly Logger s_log = Log.For(nameof(MapInstance));
    private static readonly WorldSingleton<MapInstance> s_instance = new();

    /// <summary>A private copy of the map's settings.</summary>
    public MapData? mMapData;

    /// <summary>The spawn spots built with the map.</summary>
    public MapSpots? mMapSpots;

    /// <summary>Objects hidden during the mission warp-in.</summary>
    public List<GameObject> mMapEnvironmentObjects = [];

    /// <summary>The map's own objects; some missions switch them off.</summary>
    public List<GameObject> mMapObjects = [];

    /// <summary>The map's sun.</summary>
    public Light? mLight;

    /// <summary>Plays the music; when not set, the sound player of the same object.</summary>
    public SFXPlayer? mAudioPlayer;

    /// <summary>Active flags saved by <see cref="SaveEnvironmentState"/>.</summary>
    public List<bool>? enviromentObjectStates;

    private PhotonNetworkBehaviour? _roundManager;

    /// <summary>The map built last in the current world, or null.</summary>
    public static MapInstance? Instance => s_instance.Instance;

    /// <summary>The map's settings.</summary>
    public MapData? MapData => mMapData;

    /// <summary>The map's spawn spots.</summary>
    public MapSpots? MapSpots => mMapSpots;

    /// <summary>The objects hidden during the mission warp-in.</summary>
    public List<GameObject> MapEnvironmentObjects => mMapEnvironmentObjects;

    /// <summary>The map's own objects.</summary>
    public List<GameObject> MapObjects => mMapObjects;

    /// <summary>The map's sun.</summary>
    public Light? MapLight => mLight;

    /// <summary>
    /// Applies a map: places it at the origin, keeps copies of its settings and spots, sets up the scenario's mission,
    /// then the sky, ambient light, fog and sun, and starts the music.
    /// </summary>
    public void Init(MapData data, MapSpots spots, TemplateAsset? scenario, string missionId, int complexity)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(spots);
        transform.position = System.Numerics.Vector3.Zero;

        var dataCopy = Instantiate(data.gameObject, transform);
        dataCopy.SetActive(false);
        mMapData = dataCopy.GetComponent<MapData>();
        var spotsCopy = Instantiate(spots.gameObject);
        spotsCopy.name = spots.gameObject.name;
        spotsCopy.SetActive(true);
        spotsCopy.transform.position = System.Numerics.Vector3.Zero;
        mMapSpots = spotsCopy.GetComponent<MapSpots>();

        if (scenario != null)
        {
            var mission = MapTemplates.Build(scenario);
            var setup = mission.GetComponent<IMissionSetup>() ?? mission.GetComponentInChildren<IMissionSetup>(includeInactive: true);
            if (setup is null)
            {
                s_log.Warning($"The scenario {scenario.name} has no mission component; no mission is set up");
            }
            else
            {
                setup.Setup(scenario.name, missionId ?? "", complexity);
            }
        }

        var d = mMapData!;
        RenderSettings.skybox = LoadSky(d.mSkyResource);
        RenderSettings.ambientLight = d.mAmbientColor;
        RenderSettings.ambientMode = d.mAmbientType;
        RenderSettings.ambientSkyColor = d.mAmbientSkyColor;
        RenderSettings.ambientGroundColor = d.mAmbientGroundColor;
        RenderSettings.ambientEquatorColor = d.mAmbientEquatorColor;
        RenderSettings.fog = d.mFog;
        RenderSettings.fogMode = FogMode.Exponential;
        RenderSettings.fogColor = d.mFogColor;
        RenderSettings.fogDensity = float.IsFinite(d.mFogDensity) && d.mFogDensity > 0f ? d.mFogDensity : 0f;
        RenderSettings.sun = mLight;
        PlayMusic(true);
    }

    /// <summary>Starts (true) or stops (false, with the player's fade) the map's music.</summary>
    public void PlayMusic(bool play)
    {
        var player = Player();
        if (!play)
        {
            player?.Stop();
            return;
        }
        string track = mMapData != null ? mMapData.mSoundTrackResourceName : "";
        if (string.IsNullOrEmpty(track) || player is null)
        {
            return;
        }
        var clip = ShellSeams.Assets.Load(SoundtrackPlayer.SoundtracksBundle, track, typeof(AudioClip)) as AudioClip;
        if (clip is null)
        {
            s_log.Warning($"The map's music {track} is not in the content; the map stays silent");
            return;
        }
        player.audioClips = [clip];
        player.audioOutput = AudioManager.OutputMusic;
        if (player.audioSource != null)
        {
            player.audioSource.outputAudioMixerGroup = AudioManager.GetOutput(AudioManager.OutputMusic);
        }
        player.Play(0, loop: true);
    }

    /// <summary>Saves the own active flag of each environment object, in list order.</summary>
    public void SaveEnvironmentState()
    {
        enviromentObjectStates ??= [];
        enviromentObjectStates.Clear();
        foreach (var o in mMapEnvironmentObjects)
        {
            enviromentObjectStates.Add(o != null && o.activeSelf);
        }
    }

    /// <summary>Sets every environment object's active flag to <paramref name="state"/>.</summary>
    public void StateEnvironmentObjects(bool state)
    {
        foreach (var o in mMapEnvironmentObjects)
        {
            if (o != null && o.activeSelf != state)
            {
                o.SetActive(state);
            }
        }
    }

    /// <summary>Puts every environment object back to its saved flag; nothing when none were saved.</summary>
    public void RevertEnvironmentObjects()
    {
        if (enviromentObjectStates is null || enviromentObjectStates.Count == 0)
        {
            return;
        }
        for (int i = 0; i < mMapEnvironmentObjects.Count && i < enviromentObjectStates.Count; i++)
        {
            var o = mMapEnvironmentObjects[i];
            if (o != null && o.activeSelf != enviromentObjectStates[i])
            {
                o.SetActive(enviromentObjectStates[i]);
            }
        }
    }

    /// <summary>The round's end stops the music; a change to Playing does nothing.</summary>
    public void OnRoundStateChanged(GamePlayState state)
    {
        if (state is GamePlayState.Victory or GamePlayState.Defeat or GamePlayState.Tie)
        {
            PlayMusic(false);
        }
    }

    /// <inheritdoc />
    protected override void Awake() => s_instance.Register(this, DuplicateRule.Replace);

    /// <inheritdoc />
    protected override void Start()
    {
        _roundManager = PhotonNetworkBehaviour.Instance;
        if (_roundManager != null)
        {
            _roundManager.OnGameStateChanged += OnRoundStateChanged;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_roundManager is not null)
        {
            _roundManager.OnGameStateChanged -= OnRoundStateChanged;
            _roundManager = null;
        }
        s_instance.Release(this);
    }

    private SFXPlayer? Player()
    {
        if (mAudioPlayer == null)
        {
            mAudioPlayer = GetComponent<SFXPlayer>();
        }
        return mAudioPlayer;
    }

    private static Material? LoadSky(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        if (ShellSeams.Assets.Load(SkyboxesBundle, name, typeof(MaterialData)) is not MaterialData data)
        {
            s_log.Warning($"The sky {name} is not in the content; the sky falls back to the ambient gradient");
            return null;
        }
        return SkyMaterials.FromData(data, name);
    }
}
