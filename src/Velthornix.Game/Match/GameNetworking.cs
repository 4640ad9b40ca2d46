using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Match;

/// <summary>
/// Reacts, in the hangar and in battle, when the connection to the battle server is lost: the hangar drops the
/// matchmaking wait and uncovers the screen; a battle shows the scene's own camera and the "connection-is-lost"
/// notice, whose button leaves the room and so goes back to the hangar. A reconnection changes nothing.
/// </summary>
/// <remarks>Main thread: the battle-server client raises its connect event from the main-thread queue.</remarks>
public sealed class GameNetworking : SingletonBehaviour<GameNetworking>
{
    private bool _subscribed;

    /// <summary>The scene's instance, or null.</summary>
    public static GameNetworking? Instance => Registered;

    /// <summary>Leaves the room through the match connector.</summary>
    public void LeaveGame() => PhotonNetworkConnector.Existing?.LeaveGame();

    /// <inheritdoc />
    protected override void Start()
    {
        BattlesClient.connectEvent += OnBattlesConnect;
        _subscribed = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // Every instance drops its own handler, registered or not, so none outlives its scene.
        if (_subscribed)
        {
            BattlesClient.connectEvent -= OnBattlesConnect;
            _subscribed = false;
        }
        base.OnDestroy();
    }

    /// <summary>The battle-server client's connect event: false is a lost connection, true is ignored.</summary>
    public void OnBattlesConnect(bool connected)
    {
        if (connected || !this)
        {
            return;
        }
        if (Utilities.IsMainMenu())
        {
            if (UIGameSearchWindow.Instance is { } search && search)
            {
                search.Cancel();
            }
            UIGlobalScreenFade.FadeTo(0f, 1f, null);
            return;
        }
        if (SceneManager.GetActiveScene().name == Utilities.STARTING_SCENE)
        {
            return;
        }

        if (HUDMarkersController.Instance is { } hud && hud && hud.gameCamera is { } gameCamera && gameCamera)
        {
            Destroy(gameCamera.transform.root.gameObject);
        }
        if (HandheldCameraController.Instance is { } handheld && handheld)
        {
            handheld.gameObject.SetActive(true);
        }
        void Notify() => PhotonNetworkConnector.ShowConnectionError(LeaveGame);
        if (UIGlobalScreenFade.Instance is { } fade && fade)
        {
            UIGlobalScreenFade.FadeTo(0f, 1f, Notify);
        }
        else
        {
            Notify();
        }
    }
}
