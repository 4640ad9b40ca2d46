using System.Globalization;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Input;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The hangar's matchmaking wait window: asks the match connector for an online battle and stays up, with the time
/// spent waiting, while the connector looks for a room. A search that fails (not connected, the room refused, the
/// connection gone before a room was joined) closes the window behind the "connection-error" notice.
/// </summary>
/// <remarks>Main thread only. One per hangar scene; the first one woken is <see cref="Instance"/>.</remarks>
public class UIGameSearchWindow : UIWindow
{
    /// <summary>The shared named timer of a running search.</summary>
    public const string SearchTimer = "gameSearching";

    private static readonly WorldSingleton<UIGameSearchWindow> s_instance = new();

    /// <summary>The pilot's rank.</summary>
    public Text? _rankLabel;

    /// <summary>Players online in the room service.</summary>
    public Text? _playerOnlineText;

    /// <summary>Rooms in the room service.</summary>
    public Text? _battlesOnlineText;

    /// <summary>Players in rooms (the room service does not count them; left empty).</summary>
    public Text? _playerInBattlesText;

    /// <summary>Minutes and seconds spent searching.</summary>
    public Text? timerLabel;

    /// <summary>Game time at which the current search started.</summary>
    public float timer;

    private bool _closeAfterTransition;

    /// <summary>The hangar's window, or null.</summary>
    public static UIGameSearchWindow? Instance => s_instance.Instance;

    /// <summary>Whether the last search failed (its notice shown).</summary>
    public bool searchFailed { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        s_instance.Register(this);
        base.Awake();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        s_instance.Release(this);
        base.OnDestroy();
    }

    /// <summary>Starts an online battle search and shows the window; nothing when the current shipset has no ship.</summary>
    public void Search()
    {
        if (!Utilities.CanStartAnyBattle())
        {
            return;
        }
        PlatformServices.Analytics.LogEvent("Show game seraching");
        Corousync.StartTimer(SearchTimer);
        if (_rankLabel is { } rank)
        {
            string name = UserManager.Instance?.GetCurrentShipSet()?.GetRank().name ?? "";
            rank.text = LocalizationManager.GetTermTranslation("difficulty-level") + " "
                + LocalizationManager.GetTermTranslation("rank").ToUpperInvariant() + " <b><color=#00B5FFFF>"
                + RichText.Escape(name) + "</color></b>";
        }
        timer = Time.time;
        searchFailed = false;
        _closeAfterTransition = false;
        Show(1f, DefaultFadeTime, null);
        PhotonNetworkConnector.Instance.StartOnlineGame(OnSearchResult);
    }

    /// <summary>Hides the window and removes the search timer; a room request already made is not withdrawn.</summary>
    public void Cancel() => Cancel(false);

    /// <summary>As <see cref="Cancel()"/>; the flag is not consulted.</summary>
    public void Cancel(bool force)
    {
        Show(0f, DefaultFadeTime, null);
        Corousync.StopTimer(SearchTimer);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_closeAfterTransition && !m_block)
        {
            _closeAfterTransition = false;
            Cancel();
        }
        if (!isOpen)
        {
            return;
        }
        float e = Time.time - timer;
        if (timerLabel is { } label)
        {
            label.text = ((int)(e / 60f)).ToString(CultureInfo.InvariantCulture) + ":"
                + ((int)(e % 60f)).ToString("D2", CultureInfo.InvariantCulture);
        }
        if (Network.isInstalled)
        {
            var service = Network.service;
            Set(_playerOnlineText, service.countOfPlayers);
            Set(_battlesOnlineText, service.countOfRooms);
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Cancel();
        }
    }

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>: a panel with the rank, the waiting time and a cancel button.</summary>
    public static UIGameSearchWindow Build(Component parent)
    {
        var world = EngineWorld.Current;
        UIGameSearchWindow window;
        GameObject root;
        using (world.SuspendActivation())
        {
            var rect = Screens.Panel(parent, nameof(UIGameSearchWindow), new Vector2(900f, 420f));
            root = rect.gameObject;
            var group = Screens.Group(rect, 0f);
            window = root.AddComponent<UIGameSearchWindow>();
            window.canvasGroup = group;
            window._rankLabel = Screens.Label(Screens.Place(rect, "Rank", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(820f, 60f)), "", 34);
            window.timerLabel = Screens.Label(Screens.Place(rect, "Timer", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(820f, 90f)), "0:00", 64);
            Screens.Button(Screens.Place(rect, "Cancel", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(320f, 80f)),
                LocalizationManager.GetTermTranslation("cancel").ToUpperInvariant(), window.Cancel, out _);
        }
        world.ActivateTree(root);
        return window;
    }

    private void OnSearchResult(bool success)
    {
        if (success || !this)
        {
            return;
        }
        searchFailed = true;
        // The fade-in may still run, and a window drops a hide asked for during its own transition.
        _closeAfterTransition = true;
        if (!m_block)
        {
            _closeAfterTransition = false;
            Cancel();
        }
        PhotonNetworkConnector.ShowConnectionError(null);
    }

    private static void Set(Text? label, int value)
    {
        if (label is not null)
        {
            label.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
