using Velthornix.Engine.Input;
using Velthornix.Engine.UI;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>The pilot profile window: main (licence and standings), statistics and achievements.</summary>
/// <remarks>Main thread only.</remarks>
public class UICharacter : UIWindow
{
    /// <summary>The tab fade, seconds.</summary>
    public const float TabFadeTime = 0.1f;

    /// <summary>Main tab.</summary>
    public Button? mainButton;

    /// <summary>Statistics tab.</summary>
    public Button? statisticsButton;

    /// <summary>Achievements tab.</summary>
    public Button? achievementsButton;

    /// <summary>Main page.</summary>
    public UIObject? mainContainer;

    /// <summary>Statistics page.</summary>
    public UIObject? statisticsContainer;

    /// <summary>Achievements page.</summary>
    public UIObject? achievementsContainer;

    /// <summary>A tab switch runs.</summary>
    public bool m_tabBlock;

    private IEnumerable<(Button? Tab, UIObject? Page)> Tabs =>
        [(mainButton, mainContainer), (statisticsButton, statisticsContainer), (achievementsButton, achievementsContainer)];

    /// <summary>Reports "Show character" and opens the window (the hangar's profile button).</summary>
    public void ShowCharacterFormHangar()
    {
        PlatformServices.Analytics.LogEvent("Show character");
        Show();
    }

    /// <summary>Fades in over 0.2 s, then opens the main tab.</summary>
    public override void Show() => Show(1f, DefaultFadeTime, ShowMain);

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

    /// <summary>Opens the main tab.</summary>
    public void ShowMain()
    {
        if (ShowTab("Show Main", mainButton, mainContainer))
        {
            UITutorialDialog.GlobalNotify("tutorial-character-main", Terms.Of("character"), Terms.Of("tutorial-character-main"), Terms.Of("ok"), null);
        }
    }

    /// <summary>Opens the statistics tab; its hint's close button tells about the weekly tournament.</summary>
    public void ShowStatistics()
    {
        if (ShowTab("Show statistics", statisticsButton, statisticsContainer))
        {
            UITutorialDialog.GlobalDialog("tutorial-character-stats", Terms.Of("statistics"), Terms.Of("tutorial-character-stats"),
                Terms.Of("about-weekly-tournament"), Terms.Of("ok"), ShowWeeklyTournamentNotice, null);
        }
    }

    /// <summary>Opens the achievements tab.</summary>
    public void ShowAchievements()
    {
        if (ShowTab("Show achivements", achievementsButton, achievementsContainer))
        {
            UITutorialDialog.GlobalNotify("tutorial-character-achievements", Terms.Of("achievements"), Terms.Of("tutorial-character-achievements"), Terms.Of("ok"), null);
        }
    }

    /// <summary>The notice about the weekly tournament.</summary>
    public static void ShowWeeklyTournamentNotice() =>
        UIGlobalDialogWindow.GlobalNotify(Terms.Of("weekly-tournament"), Terms.Of("tutorial-pilotscommunity-weeklytournament"), Terms.Of("ok"), null);

    /// <summary>Makes every tab interactable and fades the three pages out together over 0.1 s, then runs <paramref name="callback"/>.</summary>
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

    // False when a switch runs (the request is ignored).
    private bool ShowTab(string analyticsEvent, Button? tab, UIObject? page)
    {
        if (m_tabBlock)
        {
            return false;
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
        return true;
    }
}
