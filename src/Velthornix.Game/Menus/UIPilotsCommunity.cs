using Velthornix.Engine.Core;
using Velthornix.Engine.Input;
using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>
/// The pilots community window: squad, friends, pilots (the all-time leaderboard), weekly top and clans. The two
/// leaderboards are redrawn from the profile on every hangar refresh, whether the window is open or not.
/// </summary>
/// <remarks>Main thread only. The first window woken is <see cref="Instance"/> until it is destroyed.</remarks>
public class UIPilotsCommunity : UIWindow
{
    /// <summary>The tab fade, seconds.</summary>
    public const float TabFadeTime = 0.1f;

    private static readonly WorldSingleton<UIPilotsCommunity> s_instance = new();
    private static readonly Logger s_log = Log.For(nameof(UIPilotsCommunity));

    /// <summary>Squad tab.</summary>
    public Button? squadButton;

    /// <summary>Friends tab.</summary>
    public Button? friendsButton;

    /// <summary>Pilots tab.</summary>
    public Button? pilotsButton;

    /// <summary>Weekly top tab.</summary>
    public Button? weeklyTopButton;

    /// <summary>Clans tab.</summary>
    public Button? clansButton;

    /// <summary>Squad page.</summary>
    public UIObject? squadContainer;

    /// <summary>Friends page.</summary>
    public UIObject? friendsContainer;

    /// <summary>Pilots page; carries the all-time leaderboard.</summary>
    public UIObject? pilotsContainer;

    /// <summary>Weekly top page; carries the weekly leaderboard.</summary>
    public UIObject? weeklyTopContainer;

    /// <summary>Clans page.</summary>
    public UIObject? clansContainer;

    /// <summary>A tab switch runs.</summary>
    public bool m_tabBlock;

    private bool _subscribed;

    /// <summary>The hangar's window, or null (then nothing opens).</summary>
    public static UIPilotsCommunity? Instance => s_instance.Instance;

    private IEnumerable<(Button? Tab, UIObject? Page)> Tabs =>
    [
        (squadButton, squadContainer), (friendsButton, friendsContainer), (pilotsButton, pilotsContainer),
        (weeklyTopButton, weeklyTopContainer), (clansButton, clansContainer),
    ];

    /// <summary>Registers (the first one), follows the hub's leaderboards.</summary>
    protected override void Awake()
    {
        s_instance.Register(this);
        if (!_subscribed)
        {
            HangarHub.onGlobalTopBattleStatisticDataEvent += GlobalTopBattleStatisticData;
            HangarHub.onWeeklyTopBattleStatisticDataEvent += WeeklyTopBattleStatisticData;
            _subscribed = true;
        }
        base.Awake();
    }

    /// <summary>Clears the registration and stops following the hub.</summary>
    protected override void OnDestroy()
    {
        s_instance.Release(this);
        if (_subscribed)
        {
            HangarHub.onGlobalTopBattleStatisticDataEvent -= GlobalTopBattleStatisticData;
            HangarHub.onWeeklyTopBattleStatisticDataEvent -= WeeklyTopBattleStatisticData;
            _subscribed = false;
        }
        base.OnDestroy();
    }

    /// <summary>Reports "Show messages" (the name the game has always used here) and opens the window.</summary>
    public void ShowPilotsCommunityFromHangar()
    {
        PlatformServices.Analytics.LogEvent("Show messages");
        Show();
    }

    /// <summary>Fades in over 0.2 s, then opens the pilots tab.</summary>
    public override void Show() => Show(1f, DefaultFadeTime, ShowPilots);

    /// <summary>Fades out over 0.2 s, then hides every tab.</summary>
    public void Hide() => Show(0f, DefaultFadeTime, () => Reset(null));

    /// <inheritdoc />
    protected override void Update()
    {
        if (isOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            Hide();
        }
    }

    /// <summary>Opens the squad tab.</summary>
    public void ShowSquad() => ShowTab("Show squad", "tutorial-pilotscommunity-squad", "squad", squadButton, squadContainer);

    /// <summary>Opens the friends tab.</summary>
    public void ShowFriends() => ShowTab("Show friend", "tutorial-pilotscommunity-friends", "friends", friendsButton, friendsContainer);

    /// <summary>Opens the pilots tab.</summary>
    public void ShowPilots() => ShowTab("Show pilots", "tutorial-pilotscommunity-globaltop", "pilots", pilotsButton, pilotsContainer);

    /// <summary>Opens the weekly top tab.</summary>
    public void ShowWeeklyTop() => ShowTab("Show weekly top", "tutorial-pilotscommunity-weeklytournament", "weekly-tournament", weeklyTopButton, weeklyTopContainer);

    /// <summary>Opens the clans tab.</summary>
    public void ShowClans() => ShowTab("Show clans", "tutorial-pilotscommunity-clans", "clans", clansButton, clansContainer);

    /// <summary>Makes every tab interactable and fades the five pages out together over 0.1 s, then runs <paramref name="callback"/>.</summary>
    public void Reset(Action? callback)
    {
        var fades = new List<Action<Action>>();
        foreach (var (tab, page) in Tabs)
        {
            if (tab is not null && tab)
            {
                tab.interactable = true;
            }
            if (page is not null && page)
            {
                fades.Add(done => page.Show(0f, TabFadeTime, done));
            }
        }
        Corousync.WaitForComplete(callback, [.. fades]);
    }

    /// <summary>Redraws the all-time leaderboard from the profile (the record passed is the same data).</summary>
    public void GlobalTopBattleStatisticData(HttpBattleStatisticTop top) => Refresh(pilotsContainer, UserManager.Instance?.userInfo.globalTop);

    /// <summary>Redraws the weekly leaderboard from the profile (the record passed is the same data).</summary>
    public void WeeklyTopBattleStatisticData(HttpBattleStatisticTop top) => Refresh(weeklyTopContainer, UserManager.Instance?.userInfo.weeklyTop);

    // A list that fails is logged here, so the hub's other listeners still hear the refresh.
    private void Refresh(UIObject? page, HttpBattleStatisticTop? top)
    {
        try
        {
            var list = page is not null && page ? page.GetComponent<UIPilotsBattleStatystics>() : null;
            if (list is null)
            {
                s_log.Warning("A leaderboard page has no list; the leaderboard is not shown");
                return;
            }
            list.Init(ResourceLoader.Instance);
            list.Display(top?.ToDisplayable());
        }
        catch (Exception ex)
        {
            s_log.Error("The leaderboard could not be shown: " + ex.Message);
        }
    }

    private void ShowTab(string analyticsEvent, string hintKey, string titleTerm, Button? tab, UIObject? page)
    {
        if (m_tabBlock)
        {
            return;
        }
        PlatformServices.Analytics.LogEvent(analyticsEvent);
        m_tabBlock = true;
        Reset(() =>
        {
            if (page is not null && page)
            {
                page.Show(1f, TabFadeTime, () => m_tabBlock = false);
            }
            else
            {
                m_tabBlock = false;
            }
        });
        if (tab is not null && tab)
        {
            tab.interactable = false;
        }
        UITutorialDialog.GlobalNotify(hintKey, Terms.Of(titleTerm), Terms.Of(hintKey), Terms.Of("ok"), null);
    }
}
