using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Physics;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Ships;

public partial class SpaceShipFighter
{
    /// <summary>The content path of the local player's camera rig.</summary>
    public const string PlayerCameraPath = "player/player-camera";

    /// <summary>A bot's patrol range around its start position.</summary>
    public const float BotPatrolRange = 2000f;

    private static readonly Logger s_startLog = Log.For(nameof(SpaceShipFighter));

    /// <summary>The local player's camera controller; none on other ships.</summary>
    public PlayerCameraController? currentCameraController;

    /// <summary>
    /// The start of the local player's ship: set up and flying, the player controls added, the pick-up sphere on,
    /// the hand-held cameras bound, the camera rig built and bound (a ship without a loadable rig starts without a
    /// camera), shown as the camera's view mode shows it, tagged "Player", and announced.
    /// </summary>
    public virtual void OnStartLocalPlayer()
    {
        Init();
        StartFlying();
        var controls = GetComponent<PlayerInput>() ?? gameObject.AddComponent<PlayerInput>();
        controls.Init(this);
        var sphere = GetComponentInChildren<SphereCollider>(includeInactive: true);
        if (sphere is not null)
        {
            sphere.enabled = true;
        }
        foreach (var handheld in FindObjectsOfType<HandheldCameraController>(includeInactive: true))
        {
            handheld.Init(this);
        }
        StartCamera();
        StateShip(currentCameraController?.currentViewMode?.showShip ?? true);
        gameObject.tag = Tags.Player;
        RaiseLocalPlayerSpawn(this);
    }

    /// <summary>The start of a remote copy: set up, moved only by the network, refilled, shown at its start pose; a bot's copy then starts as a bot.</summary>
    public virtual void OnStartClient()
    {
        Init();
        var body = GetRigidbody();
        if (body is not null)
        {
            body.isKinematic = true;
        }
        var model = GetShipPhysicsModel();
        if (model is not null)
        {
            model.enabled = false;
        }
        Recharge();
        gameObject.SetActive(true);
        transform.SetPositionAndRotation(startPositoin, startRotation);
        if (objectType == ResourceBuildManager.BuildType.ai)
        {
            InitAi();
        }
    }

    /// <summary>The start of a bot on the client that controls it: the network's bot hook, flying, and its pilot started at the origin with its patrol range.</summary>
    public virtual void InitAi()
    {
        GetShipNetworkBehaviour().OnStartAI();
        StartFlying();
        GetComponent<IBotPilot>()?.Init(Vector3.Zero, BotPatrolRange);
    }

    /// <summary>Shows or hides the ship as the camera's new view mode shows it.</summary>
    public void OnChangeViewMode(PlayerCameraViewMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        StateShip(mode.showShip);
    }

    /// <summary>The base destruction, then the ship stops following its camera's view modes.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (currentCameraController is not null)
        {
            currentCameraController.OnViewModeChangeEvent -= OnChangeViewMode;
        }
    }

    // The flight model flies the ship toward its nose with a dynamic body and a convex hull.
    private void StartFlying()
    {
        var model = GetShipPhysicsModel();
        model?.Init();
        var body = GetRigidbody();
        if (body is not null)
        {
            body.isKinematic = false;
        }
        var hull = GetCollider();
        if (hull is not null)
        {
            hull.convex = true;
        }
        if (model is not null)
        {
            model.enabled = true;
        }
    }

    private void StartCamera()
    {
        GameObject template;
        try
        {
            template = ResourceLoader.Instance.Load(PlayerCameraPath, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s_startLog.Warning($"The camera rig {PlayerCameraPath} can't be loaded, the ship starts without a camera: {e.Message}");
            return;
        }
        var rig = Instantiate(template);
        var controller = rig.transform.childCount > 0 ? rig.transform.GetChild(0).GetComponent<PlayerCameraController>() : null;
        if (controller is null)
        {
            s_startLog.Warning($"The camera rig {PlayerCameraPath} has no camera controller on its first child, the ship starts without a camera");
            Destroy(rig);
            return;
        }
        currentCameraController = controller;
        controller.transform.SetPositionAndRotation(startPositoin, startRotation);
        controller.gameObject.SetActive(true);
        controller.OnViewModeChangeEvent += OnChangeViewMode;
        controller.Init(this);
        var markers = rig.GetComponentInChildren<HUDMarkersController>(includeInactive: true) ?? HUDMarkersController.Instance;
        markers?.Init();
    }
}
