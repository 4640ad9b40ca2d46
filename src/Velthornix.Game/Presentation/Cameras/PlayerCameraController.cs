using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Storage;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// The battle camera on the first child of the "player-camera" rig: it follows the local player's ship in one of the
/// ship's view modes, takes the default view while the ship is dead and the pilot's view back after the respawn, and
/// creates the cockpit interior the first time a view shows it. The battle camera of the current world is
/// <see cref="Instance"/>; none until it exists.
/// </summary>
/// <remarks>Main thread only. The follow runs in the frame update; it allocates nothing.</remarks>
public partial class PlayerCameraController : SingletonBehaviour<PlayerCameraController>
{
    /// <summary>Preference key of the auto horizon switch (1 on).</summary>
    public const string AutoHorizonKey = "auto-horizon";

    private static readonly Logger s_log = Log.For("PlayerCameraController");

    /// <summary>The battle camera of the current world, or null.</summary>
    public static PlayerCameraController? Instance => Registered;

    /// <summary>The view modes of the ship followed: the rig's own list until <see cref="Init"/> takes the ship's (kept when the ship lists none).</summary>
    public List<PlayerCameraViewMode> cameraViewModes = [];

    /// <summary>The active view mode, or none.</summary>
    public PlayerCameraViewMode? currentViewMode;

    /// <summary>The index of the view the pilot had when the ship died.</summary>
    public int savedViewModeBeforeDeath;

    /// <summary>The cockpit interior, once created.</summary>
    public CockpitController? cockpit;

    /// <summary>Where the cockpit interior is created; this object when empty.</summary>
    public Transform? cockpitTransformRoot;

    /// <summary>The ship followed, or none before <see cref="Init"/>.</summary>
    public SpaceShipFighter? ship;

    /// <summary>The rig's target markers, or none until the HUD is part of the rig (the ship initialises them).</summary>
    public HUDMarkersController? hudMarkers;

    /// <summary>Whether the fixed views level the horizon (the ship's roll removed).</summary>
    public bool autoHorizon;

    /// <summary>The velocity lag offset.</summary>
    public Vector3 m_smoothedSpeed;

    /// <summary>Orbit yaw, degrees.</summary>
    public float rotationYAxis;

    /// <summary>Orbit pitch, degrees.</summary>
    public float rotationXAxis;

    /// <summary>Orbit yaw velocity, degrees per frame.</summary>
    public float velocityX;

    /// <summary>Orbit pitch velocity, degrees per frame.</summary>
    public float velocityY;

    /// <summary>Decay rate of the orbit velocities, per second.</summary>
    public float smoothTime = 2f;

    /// <summary>Lowest orbit pitch, degrees.</summary>
    public float yMinLimit = -90f;

    /// <summary>Highest orbit pitch, degrees.</summary>
    public float yMaxLimit = 90f;

    private readonly HashSet<string> _missingCockpits = new(StringComparer.Ordinal);
    private SpaceShipFighter? _subscribed;
    private PlayerCameraViewMode? _fallbackMode;

    /// <summary>The camera's forward speed times this is the shake input of the view noise.</summary>
    public const float ShakePerSpeed = 0.004f;

    /// <summary>Raised on each view-mode change.</summary>
    public event Action<PlayerCameraViewMode>? OnViewModeChangeEvent;

    /// <inheritdoc />
    protected override DuplicateRule Duplicates => DuplicateRule.Replace;

    /// <summary>
    /// Binds the camera to the local player's ship: its death and respawn events, the HUD parts the rig holds, the
    /// auto horizon preference, the view list and the stored view ("cameraView", clamped to the list).
    /// </summary>
    public virtual void Init(SpaceShipFighter inputShip)
    {
        if (inputShip == null)
        {
            return;
        }
        Unsubscribe();
        ship = inputShip;
        _subscribed = inputShip;
        inputShip.DisableSpaceObjectEvent += OnDisableSpaceObject;
        inputShip.RespawnCompletedEvent += OnRespawn;
        InitHud();
        autoHorizon = ReadInt(AutoHorizonKey, RemoteSettingsVariables.SettingsControlAutoHorizon) == 1;
        // The ship's own views, placed for its hull; a ship that lists none keeps the rig's.
        var shipModes = inputShip.GetCameraViewModes();
        if (shipModes is not null && shipModes.Exists(m => m != null))
        {
            cameraViewModes = [.. shipModes];
        }
        cameraViewModes.RemoveAll(m => m == null);
        if (cameraViewModes.Count == 0)
        {
            s_log.Error($"Ship '{inputShip.name}' has no camera view modes; a plain chase view stands in");
            cameraViewModes.Add(FallbackMode());
        }
        else if (!cameraViewModes.Exists(m => m.isDefault))
        {
            s_log.Error($"Ship '{inputShip.name}' has no default camera view; the first view is used while dead");
        }
        ChangeViewMode(Math.Clamp(GraphicsUtilities.CurrentCameraViewMode, 0, cameraViewModes.Count - 1));
    }

    /// <summary>
    /// Makes mode <paramref name="mode"/> (clamped to the list) current, raises <see cref="OnViewModeChangeEvent"/>,
    /// then shows or hides the cockpit by the mode, creating it the first time a mode shows it.
    /// </summary>
    public virtual void ChangeViewMode(int mode)
    {
        if (cameraViewModes.Count == 0)
        {
            return;
        }
        var view = cameraViewModes[Math.Clamp(mode, 0, cameraViewModes.Count - 1)];
        if (view == null)
        {
            return;
        }
        currentViewMode = view;
        OnViewModeChangeEvent?.Invoke(view);
        if (cockpit != null)
        {
            cockpit.gameObject.SetActive(view.showCockpit);
        }
        else if (view.showCockpit)
        {
            CreateCockpit(view.cockpitMeshName);
        }
    }

    /// <summary>Switches to the next view in list order; after the last, the first.</summary>
    public void ToggleViewMode()
    {
        if (cameraViewModes.Count == 0)
        {
            return;
        }
        ChangeViewMode((GetCurrentViewModeIndex() + 1) % cameraViewModes.Count);
    }

    /// <summary>In an orbit view: stops the orbit and looks along the ship (its yaw and pitch). Otherwise nothing.</summary>
    public void ResetCameraOrientation()
    {
        if (currentViewMode == null || currentViewMode.viewType != PlayerCameraViewType.ORBIT || ship == null)
        {
            return;
        }
        velocityX = 0f;
        velocityY = 0f;
        var euler = Rotation.ToEuler(ship.transform.rotation);
        rotationYAxis = euler.Y;
        rotationXAxis = euler.X;
        transform.rotation = Rotation.Euler(rotationXAxis, rotationYAxis, 0f);
    }

    /// <summary>The current view's rotation kind (fixed when there is none).</summary>
    public PlayerCameraViewType GetViewType() => currentViewMode != null ? currentViewMode.viewType : PlayerCameraViewType.FIXED;

    /// <summary>The view list.</summary>
    public List<PlayerCameraViewMode> GetViewModes() => cameraViewModes;

    /// <summary>The current view, or none.</summary>
    public PlayerCameraViewMode? GetCurrentViewMode() => currentViewMode;

    /// <summary>Adds a drag to the orbit velocities (degrees per frame).</summary>
    public void SetOrbitDirection(float x, float y)
    {
        velocityX += float.IsFinite(x) ? x : 0f;
        velocityY += float.IsFinite(y) ? y : 0f;
    }

    /// <summary>The index of the first default view; 0 when no view is marked default.</summary>
    public int GetDefaulViewModeIndex()
    {
        int index = cameraViewModes.FindIndex(m => m != null && m.isDefault);
        return index < 0 ? 0 : index;
    }

    /// <summary>The index of the current view in the list (0 when there is none).</summary>
    public int GetCurrentViewModeIndex()
    {
        int index = currentViewMode == null ? -1 : cameraViewModes.IndexOf(currentViewMode);
        return index < 0 ? 0 : index;
    }

    /// <summary>
    /// Creates the cockpit interior from the template <paramref name="name"/> of the bundle "cockpits" under
    /// <see cref="cockpitTransformRoot"/>, at the world origin; nothing when one exists. A name that is not a content
    /// name or that the bundle lacks is logged once and the view works without a cockpit.
    /// </summary>
    public void CreateCockpit(string name)
    {
        if (cockpit != null)
        {
            return;
        }
        var built = CameraContent.Build(CameraContent.CockpitsBundle, name, cockpitTransformRoot != null ? cockpitTransformRoot : transform);
        if (built == null)
        {
            if (_missingCockpits.Add(name ?? ""))
            {
                s_log.Error("no cockpit with name: " + name);
            }
            return;
        }
        built.transform.position = Vector3.Zero;
        cockpit = built.GetComponent<CockpitController>();
        if (cockpit == null)
        {
            s_log.Error($"Cockpit '{name}' has no cockpit controller on its root; the view works without a cockpit");
            Destroy(built);
        }
    }

    /// <summary>The ship died: remembers the pilot's view and shows the default view.</summary>
    public void OnDisableSpaceObject(SpaceObject spaceObject)
    {
        savedViewModeBeforeDeath = GetCurrentViewModeIndex();
        int defaultIndex = GetDefaulViewModeIndex();
        if (savedViewModeBeforeDeath != defaultIndex)
        {
            ChangeViewMode(defaultIndex);
        }
    }

    /// <summary>The ship respawned: the pilot's view comes back.</summary>
    public void OnRespawn() => ChangeViewMode(savedViewModeBeforeDeath);

    /// <inheritdoc />
    protected override void Update()
    {
        if (ship == null || currentViewMode == null)
        {
            return;
        }
        float dt = Time.deltaTime;
        var shipTransform = ship.transform;
        var body = CameraMath.BodyOf(ship);
        var v = body != null ? CameraMath.Finite(body.velocity) : Vector3.Zero;
        var view = currentViewMode;

        var lagTarget = new Vector3(-0.1f * v.X, -0.07f * v.Y, -0.1f * v.Z);
        m_smoothedSpeed += (lagTarget - m_smoothedSpeed) * Mathf.Clamp(view.moveSmoothSpeed * dt, 0f, 1f);

        if (view.viewType == PlayerCameraViewType.ORBIT)
        {
            rotationYAxis += velocityX;
            rotationXAxis -= velocityY;
            rotationXAxis = ClampAngle(rotationXAxis, yMinLimit, yMaxLimit);
            var rotation = Rotation.Euler(rotationXAxis, rotationYAxis, 0f);
            transform.rotation = rotation;
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            transform.position = shipTransform.position + shipTransform.up * view.cameraPosition.Y + forward * view.cameraPosition.Z;
            velocityX = Mathf.LerpUnclamped(velocityX, 0f, Mathf.Clamp01(dt * smoothTime));
            velocityY = Mathf.LerpUnclamped(velocityY, 0f, Mathf.Clamp01(dt * smoothTime));
        }
        else
        {
            transform.position = view.moveType == PlayerCameraTranslationType.STATIC
                ? shipTransform.position
                : shipTransform.position + m_smoothedSpeed + shipTransform.up * view.cameraPosition.Y + shipTransform.forward * view.cameraPosition.Z;
            var target = !autoHorizon || view.forceDisableAutoHorizon
                ? shipTransform.rotation
                : Rotation.LookRotation(shipTransform.forward, Vector3.UnitY);
            transform.rotation = Rotation.Slerp(transform.rotation, target, view.rotateSmoothSpeed * dt);
        }

        var local = body != null ? shipTransform.InverseTransformDirection(v) : Vector3.Zero;
        FXGlobalNoiseIntensityController.throttle = local.Z * ShakePerSpeed;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>Initialises the HUD parts the rig holds; the HUD adds its part in its own file, empty references skipped.</summary>
    partial void InitHud();

    // Wrapped once each way (a pitch past a full turn comes back), then clamped to the limits.
    private static float ClampAngle(float angle, float min, float max)
    {
        if (!float.IsFinite(angle))
        {
            angle = 0f;
        }
        if (angle < -360f)
        {
            angle += 360f;
        }
        if (angle > 360f)
        {
            angle -= 360f;
        }
        return Mathf.Clamp(angle, min, max);
    }

    private static int ReadInt(string key, int fallback)
    {
        var store = Preferences.Current;
        return store is not null && store.HasKey(key) ? store.GetInt(key, fallback) : fallback;
    }

    private PlayerCameraViewMode FallbackMode()
    {
        if (_fallbackMode == null)
        {
            var holder = new GameObject("view-fallback");
            holder.SetActive(false);
            holder.transform.SetParent(transform, false);
            _fallbackMode = holder.AddComponent<PlayerCameraViewMode>();
            _fallbackMode.cameraPosition = new Vector3(0f, 3f, -12f);
            _fallbackMode.showCockpit = false;
            _fallbackMode.isDefault = true;
        }
        return _fallbackMode;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null)
        {
            _subscribed.DisableSpaceObjectEvent -= OnDisableSpaceObject;
            _subscribed.RespawnCompletedEvent -= OnRespawn;
            _subscribed = null;
        }
    }
}
