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

    // The timer's texts of the first hour, each made the first time a search of this world reaches its second, so a
    // later search writes them again without making new ones.
    private const int KeptTimerSeconds = 3600;

    private static readonly WorldSingleton<UIGameSearchWindow> s_instance = new();
    private static readonly WorldLocal<string?[]> s_timerTexts = new(static () => new string?[KeptTimerSeconds]);

    /// <summary>The pilot's rank.</summary>
    public Text? _rankLabel;

    /// <summary>Players online in the room service.</summary>
    public Text? _playerOnlineText;

    /// <summary>Rooms in the room service.</summary>
    public Text? _battlesOnlineText;

    /// <summary>Players in rooms in the room service.</summary>
    public Text? _playerInBattlesText;

    /// <summary>Minutes and seconds spent searching.</summary>
    public Text? timerLabel;

    /// <summary>Game time at which the current search started.</summary>
    public float timer;

    /// <summary>Not used.</summary>
    public string color = "";

    private bool _closeAfterTransition;

    // What the labels show now, so each is written only when its figure changes (-1: not written yet).
    private int _shownSeconds = -1;
    private int _shownPlayers = -1;
    private int _shownRooms = -1;
    private int _shownInRooms = -1;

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
        ShowSearching();
        PhotonNetworkConnector.Instance.StartOnlineGame(OnSearchResult);
    }

    /// <summary>
    /// Shows the window as a search does (the rank, the waiting time from now, the fade-in) without asking the
    /// connector for a room.
    /// </summary>
    public void ShowSearching()
    {
        if (_rankLabel is { } rank)
        {
            string name = UserManager.Instance?.GetCurrentShipSet()?.GetRank().name ?? "";
            rank.text = LocalizationManager.GetTermTranslation("difficulty-level") + " "
                + LocalizationManager.GetTermTranslation("rank").ToUpperInvariant() + " <b><color=#00B5FFFF>"
                + RichText.Escape(name) + "</color></b>";
        }
        timer = Time.time;
        _shownSeconds = -1;
        searchFailed = false;
        _closeAfterTransition = false;
        Show(1f, DefaultFadeTime, null);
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
        WriteTimer(Time.time - timer);
        if (Network.isInstalled)
        {
            var service = Network.service;
            Set(_playerOnlineText, ref _shownPlayers, service.countOfPlayers);
            Set(_battlesOnlineText, ref _shownRooms, service.countOfRooms);
            Set(_playerInBattlesText, ref _shownInRooms, service.countOfPlayersInRooms);
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Cancel();
        }
    }

    /// <summary>
    /// Builds the window, hidden, under <paramref name="parent"/>: a panel with its title, the rank, the waiting time,
    /// the room service's three counts (players online, rooms, players in rooms) and a cancel button.
    /// </summary>
    public static UIGameSearchWindow Build(Component parent)
    {
        var world = EngineWorld.Current;
        UIGameSearchWindow window;
        GameObject root;
        using (world.SuspendActivation())
        {
            var rect = Screens.Place(parent, nameof(UIGameSearchWindow), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 600f));
            root = rect.gameObject;
            var fill = UiLook.Panel(rect);
            var group = Screens.Group(rect, 0f);
            window = root.AddComponent<UIGameSearchWindow>();
            window.canvasGroup = group;
            UiLook.Title(fill, "Title", Term("battle-search", "Searching for a battle"), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(880f, 60f));
            window._rankLabel = UiLook.Label(fill, "Rank", "", UiLook.HeadingSize, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(880f, 60f));
            window.timerLabel = UiLook.Label(fill, "Timer", "0:00", 64, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(880f, 90f), UiLook.Accent, bold: true);
            window._playerOnlineText = Count(fill, "PlayersOnline", Term("players-online", "Players online"), -300f);
            window._battlesOnlineText = Count(fill, "BattlesOnline", Term("battles-online", "Battles"), 0f);
            window._playerInBattlesText = Count(fill, "PlayersInBattles", Term("players-in-battles", "Players in battles"), 300f);
            UiLook.Button(fill, "Cancel", Term("cancel", "Cancel"), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(320f, 80f), window.Cancel, out _);
        }
        world.ActivateTree(root);
        return window;
    }

    // A count column: its caption over the figure.
    private static Text Count(RectTransform fill, string name, string caption, float x)
    {
        UiLook.Caption(fill, name + "Caption", caption, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(x, -60f), new Vector2(280f, 40f));
        return UiLook.Label(fill, name, "0", UiLook.HeadingSize, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(x, -110f), new Vector2(280f, 50f), UiLook.Text, bold: true);
    }

    private static string Term(string term, string fallback) =>
        LocalizationManager.GetTermTranslation(term) is { Length: > 0 } text ? text : fallback;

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

    /// <summary>
    /// The waiting time as the timer shows it: whole minutes without leading zeros, a colon and the whole seconds of
    /// the remainder in two digits ("0:07", "12:34").
    /// </summary>
    public static string FormatElapsed(float seconds) => FormatWhole(WholeSeconds(seconds));

    private static int WholeSeconds(float seconds) => seconds > 0f && float.IsFinite(seconds) ? (int)MathF.Min(seconds, int.MaxValue / 2) : 0;

    private static string FormatWhole(int whole) =>
        (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("D2", CultureInfo.InvariantCulture);

    // The label changes once a second; between those frames nothing is written.
    private void WriteTimer(float elapsed)
    {
        int whole = WholeSeconds(elapsed);
        if (whole == _shownSeconds || timerLabel is not { } label)
        {
            return;
        }
        _shownSeconds = whole;
        label.text = whole < KeptTimerSeconds ? s_timerTexts.Value[whole] ??= FormatWhole(whole) : FormatWhole(whole);
    }

    private static void Set(Text? label, ref int shown, int value)
    {
        if (label is null || value == shown)
        {
            return;
        }
        shown = value;
        label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
