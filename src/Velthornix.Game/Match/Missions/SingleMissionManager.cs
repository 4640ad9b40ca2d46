using System.Collections;
using System.Globalization;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions;

/// <summary>
/// A mission scene without matchmaking: builds map 5 with no scenario, spawns the player's ship with a built-in
/// shipset and plays a scripted arrival from hyperspace with a countdown, then hands over to the scene's own logic
/// through <see cref="OnMissionStart"/> (18.1 s after the spawn). The component is also the scene's panel.
/// </summary>
/// <remarks>Main thread only; every delay runs on scaled game time.</remarks>
public class SingleMissionManager : UIElement
{
    /// <summary>The map the scene builds.</summary>
    public const int MapNumber = 5;

    /// <summary>Seconds of the hyperspace countdown.</summary>
    public const float CountdownTime = 11f;

    /// <summary>Seconds from the spawn to <see cref="OnMissionStart"/>.</summary>
    public const float ArrivalTime = 18.1f;

    private const string PlayerShipsetJson =
        "{\"_id\":\"57c3d8282dd1540c24d30e4f\",\"shipId\":\"57c2b796555c3588345afd95\",\"name\":\"shipset3\",\"active\":true,"
        + "\"characterId\":\"57c2b80d555c3588345afd98\",\"__v\":1,"
        + "\"subsystems\":[\"57c443770744f29c21d6fa77\",\"57c4433c0744f29c21d6fa76\",\"57a712bf4c3bbe3c24f539e8\"],"
        + "\"weapons\":[\"57c4346d2dd1540c24d30e6e\",\"57c4346d2dd1540c24d30e6e\"]}";

    private static readonly Logger s_log = Log.For(nameof(SingleMissionManager));

    /// <summary>The spawned player ship.</summary>
    public SpaceShipFighter? PlayerShip;

    /// <summary>Shown while the arrival starts (optional).</summary>
    public UIElement? startLabel;

    /// <summary>The normal mix.</summary>
    public AudioMixerSnapshot? normal;

    /// <summary>The silent mix.</summary>
    public AudioMixerSnapshot? mute;

    /// <summary>The HUD's warp effect, taken when the ship is spawned.</summary>
    public IMissionHud? m_fxWarp;

    /// <summary>The scene's lights, switched on at the end of the arrival (optional).</summary>
    public GameObject? m_sceneLights;

    /// <summary>The ship's engine sound, whose loop starts at the end of the arrival.</summary>
    public SFXEngine? m_sfxEngine;

    /// <summary>Not consulted.</summary>
    public List<GameObject?> sceneStaticObjects = [];

    /// <summary>Where the ship starts.</summary>
    public Transform? startPosition;

    private AudioSource[] _shipSounds = [];
    private FXProFlareScaler? _flareScaler;
    private bool _subscribed;

    /// <summary>The built-in shipset of the scene's ship, decoded afresh on every read.</summary>
    public static HttpShipset PlayerShipset =>
        BackendJson.TryDecode<HttpShipset>(PlayerShipsetJson, out var shipset, out _) ? shipset! : new HttpShipset();

    /// <summary>The arrival has handed over (for the scene's own logic and tests).</summary>
    public bool MissionStarted { get; private set; }

    /// <summary>Mutes the mix and waits for the local ship's spawn.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (mute != null)
        {
            mute.TransitionTo(0.01f);
        }
        SpaceShipFighter.OnLocalPlayerSpawn += OnLocalSpawn;
        _subscribed = true;
    }

    /// <summary>Stops waiting for the spawn.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            SpaceShipFighter.OnLocalPlayerSpawn -= OnLocalSpawn;
            _subscribed = false;
        }
        base.OnDestroy();
    }

    /// <summary>Builds map 5 and spawns the player's ship on blue at <see cref="startPosition"/>.</summary>
    protected override void Start()
    {
        MapsManager.Instance.InstantiateMap(MapNumber, "", "", 0);
        var position = startPosition != null ? startPosition.position : transform.position;
        var rotation = startPosition != null ? startPosition.rotation : transform.rotation;
        PlayerShip = PhotonNetworkBehaviour.SpawnLocalShip(PlayerShipset, Team.blue, position, rotation);
        if (PlayerShip == null)
        {
            s_log.Error("The scene's ship could not be built");
        }
    }

    private void OnLocalSpawn(SpaceShip ship)
    {
        if (ship is SpaceShipFighter fighter)
        {
            OnInit(fighter);
        }
    }

    /// <summary>Starts the arrival of <paramref name="ship"/>.</summary>
    public virtual void OnInit(SpaceShipFighter ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        PlayerShip ??= ship;
        StartCoroutine(Arrival(ship));
    }

    /// <summary>The scene's own logic starts here; nothing in this class.</summary>
    public virtual void OnMissionStart()
    {
    }

    private IEnumerator Arrival(SpaceShipFighter ship)
    {
        _shipSounds = ship.GetComponentsInChildren<AudioSource>(includeInactive: true);
        m_sfxEngine = ship.GetComponentInChildren<SFXEngine>(includeInactive: true);
        // The sun's flare stays dark through hyperspace and grows back on arrival.
        _flareScaler = FindObjectOfType<FXProFlareScaler>();
        if (_flareScaler != null)
        {
            _flareScaler.Clear();
        }
        SetShipSounds(false);
        m_fxWarp = MissionHud.Current;
        m_fxWarp?.Warpin();
        if (startLabel != null)
        {
            startLabel.Show();
        }
        var map = MapInstance.Instance;
        if (map != null)
        {
            map.SaveEnvironmentState();
            map.StateEnvironmentObjects(false);
        }

        yield return new WaitForSeconds(0.1f);
        if (normal != null)
        {
            normal.TransitionTo(1f);
        }
        MissionHud.Current?.HideCombatControls();

        yield return new WaitForSeconds(5f);
        if (startLabel != null)
        {
            startLabel.Hide();
        }
        UIGlobalScreenFade.FadeTo(0f, 1f);
        var hud = MissionHud.Current;
        hud?.CreateWarpMessage(true);
        hud?.SetWarp(true);
        StartCoroutine(Countdown());

        yield return new WaitForSeconds(CountdownTime - 2f);
        s_log.Info("The ship leaves hyperspace.");
        m_fxWarp?.Warpout();
        MissionHud.Current?.SetWarp(false);
        SetShipSounds(true);
        VoiceController.PlayVoice("hyperspace_completed", ship != null ? ship.faction : Ships.Faction.NO_FRACTION, 1f, true);
        map = MapInstance.Instance;
        if (map != null)
        {
            map.StateEnvironmentObjects(true);
        }

        yield return new WaitForSeconds(3f);
        if (m_sceneLights != null)
        {
            m_sceneLights.SetActive(true);
        }
        if (m_sfxEngine != null && m_sfxEngine.loopPlayer != null)
        {
            m_sfxEngine.loopPlayer.Play(0, loop: true);
        }
        if (_flareScaler != null)
        {
            _flareScaler.StartShow(100f);
        }
        hud = MissionHud.Current;
        hud?.CreateWarpMessage(false);
        hud?.HideCombatMessage();

        yield return new WaitForSeconds(1f);
        MissionStarted = true;
        OnMissionStart();

        yield return new WaitForSeconds(1f);
        m_fxWarp?.RecoveryCameras();
    }

    // Runs on until 11 s although the ship leaves hyperspace at 9 s; the combat message's hiding ends it on screen.
    private IEnumerator Countdown()
    {
        float elapsed = 0f;
        string label = LocalizationManager.GetTermTranslation("exit-from-hyperspace-after");
        while (elapsed < CountdownTime)
        {
            MissionHud.Current?.ShowCombatMessage("", label + " " + CountdownText(elapsed), "");
            yield return null;
            elapsed += Time.deltaTime;
        }
    }

    /// <summary>The seconds left of the countdown after <paramref name="elapsed"/> seconds, with no decimals.</summary>
    public static string CountdownText(float elapsed) => (CountdownTime - elapsed).ToString("F0", CultureInfo.InvariantCulture);

    private void SetShipSounds(bool on)
    {
        foreach (var source in _shipSounds)
        {
            if (source != null)
            {
                source.enabled = on;
            }
        }
    }
}
