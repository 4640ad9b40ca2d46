using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>The legacy top bar's balances, "N0" in the "ru" culture.</summary>
public class UITopBarPlayerInfo : Behaviour
{
    /// <summary>Credits.</summary>
    public Text? creditsLabel;

    /// <summary>Crystallit.</summary>
    public Text? crystallitLabel;

    /// <summary>Shows the profile's balances.</summary>
    public void SetInfo(UserInfo userInfo)
    {
        ArgumentNullException.ThrowIfNull(userInfo);
        SetCredits(userInfo.credits);
        SetCrystallit(userInfo.crystallit);
    }

    /// <summary>Shows the credits.</summary>
    public void SetCredits(int value) => LegacyLabels.Write(creditsLabel, LegacyText.N0(value));

    /// <summary>Shows the crystallit.</summary>
    public void SetCrystallit(int value) => LegacyLabels.Write(crystallitLabel, LegacyText.N0(value));
}

/// <summary>The legacy pilot panel: name, rank, experience within the rank with its bar, and the battle statistics.</summary>
public class UIPlayerInfo : UIWidget
{
    /// <summary>The experience bar (fill amount).</summary>
    public Image? playerProgress;

    /// <summary>Label.</summary>
    public Text? playerHttpRank, playerName, currentExp, maxExp, battles, victories, destroyed, defeats, losses, efficiency;

    /// <summary>Name, rank text, experience within the rank and the rank's span; the bar is full when the span is 0.</summary>
    public void SetPlayerInfo(string inputPlayerName, string inputHttpRank, int inputCurrentExp, int inputMaxExp)
    {
        LegacyLabels.Write(playerHttpRank, inputHttpRank);
        LegacyLabels.Write(playerName, LegacyText.PilotName(inputPlayerName));
        LegacyLabels.Write(currentExp, LegacyText.N0(inputCurrentExp));
        LegacyLabels.Write(maxExp, string.Format(CultureInfo.CurrentCulture, "/ {0} EXP", LegacyText.N0(inputMaxExp)));
        if (playerProgress is not null && playerProgress)
        {
            playerProgress.fillAmount = inputMaxExp == 0 ? 1f : (float)inputCurrentExp / inputMaxExp;
        }
    }

    /// <summary>The battle statistics; the efficiency to 1 decimal without a unit.</summary>
    public void SetPlayerStatistic(HttpBattleStatistic? inputBattleStatistic)
    {
        var s = inputBattleStatistic ?? new HttpBattleStatistic();
        LegacyLabels.Write(battles, LegacyText.Plain(s.battles));
        LegacyLabels.Write(victories, LegacyText.Plain(s.wins));
        LegacyLabels.Write(destroyed, LegacyText.Plain(s.kills));
        LegacyLabels.Write(defeats, LegacyText.Plain(s.loses));
        LegacyLabels.Write(losses, LegacyText.Plain(s.deaths));
        LegacyLabels.Write(efficiency, LegacyText.Rounded(UIDetailedBattleResult.Efficiency(s.kills, s.deaths), 1));
    }

    /// <summary>Fills <paramref name="panel"/> from the profile: rank of its experience, the span to the next rank, the statistics.</summary>
    public static void Fill(UIPlayerInfo panel, UserInfo userInfo)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(userInfo);
        var rank = BackendManager.GetRank(userInfo.exp);
        var next = BackendManager.GetNextRank(rank);
        panel.SetPlayerInfo(userInfo.name ?? "", rank.name ?? "", userInfo.exp - rank.exp, next.exp - rank.exp);
        panel.SetPlayerStatistic(userInfo.battleStatistic);
    }
}

/// <summary>A category menu of the legacy main menu.</summary>
public class UICategory : UIMenuController
{
    /// <summary>The first menu element whose state is exactly <paramref name="menuState"/>.</summary>
    /// <exception cref="InvalidOperationException">"Not found menu element".</exception>
    public UIMenuElement GetMenuElement(MenuState menuState)
    {
        foreach (var element in menuUIElements)
        {
            if (element is not null && element && element.menuState == menuState)
            {
                return element;
            }
        }
        throw new InvalidOperationException("Not found menu element");
    }

    /// <summary>Shows (after a random 0 to 0.5 s) or hides the notification icon of the element of <paramref name="categoryType"/>.</summary>
    /// <exception cref="InvalidOperationException">"Not found menu element".</exception>
    public void ShowMissionCategoryNotification(MenuState categoryType, bool show) => GetMenuElement(categoryType).ShowNotification(show);

    /// <summary>The random-battles element shows the three counts.</summary>
    /// <exception cref="InvalidOperationException">"Not found menu element" (also when that element is no random-battles entry).</exception>
    public void SetRandomCombatsOnline(int combats, int playersInCombats, int playersInQueue)
    {
        if (GetMenuElement(MenuState.randomBattles) is not UIRandomCombats element)
        {
            throw new InvalidOperationException("Not found menu element");
        }
        element.SetCombatsCount(combats);
        element.SetPlayersInCombats(playersInCombats);
        element.SetPlayersInQueue(playersInQueue);
    }
}

/// <summary>The legacy player screen.</summary>
public class UIPlayerScreen : UICategory
{
    /// <summary>The pilot panel.</summary>
    public UIPlayerInfo? playerWidget;

    /// <summary>Fills the pilot panel from the profile.</summary>
    public void SetInfo(UserInfo userInfo)
    {
        if (UIMainMenuController.Live(playerWidget) is { } panel)
        {
            UIPlayerInfo.Fill(panel, userInfo);
        }
    }
}

/// <summary>The legacy missions screen.</summary>
public class UIMissionsScreen : UICategory
{
    /// <summary>The ship summary.</summary>
    public UIShipShortInfo? shipWidget;

    /// <summary>Shows the shipset's ship in the summary.</summary>
    public void SetInfo(HttpShipset shipSet) => UIMainMenuController.Live(shipWidget)?.Configure(shipSet);
}

/// <summary>The random-battles entry with the battle server's three counts.</summary>
public class UIRandomCombats : UIMenuElement
{
    /// <summary>Count label.</summary>
    public Velthornix.Game.Shell.Icons.UIDynamicDescriptionLoader? combatsCountLabel, playersInCombatsLabel, playersInQueueLabel;

    /// <summary>The values' colour (the labels carry it).</summary>
    public Velthornix.Engine.Maths.Color valueColor;

    /// <summary>Battles running.</summary>
    public void SetCombatsCount(int value) => UIMainMenuController.Live(combatsCountLabel)?.SetValue(value.ToString(CultureInfo.CurrentCulture));

    /// <summary>Players in battles.</summary>
    public void SetPlayersInCombats(int value) => UIMainMenuController.Live(playersInCombatsLabel)?.SetValue(value.ToString(CultureInfo.CurrentCulture));

    /// <summary>Players waiting.</summary>
    public void SetPlayersInQueue(int value) => UIMainMenuController.Live(playersInQueueLabel)?.SetValue(value.ToString(CultureInfo.CurrentCulture));
}

/// <summary>The training missions entry: its button only shows the menu's fade.</summary>
public class UITrainingMissions : Behaviour
{
    /// <summary>The basics button.</summary>
    public UIModuleActionButton? trainingBasics;

    /// <summary>Labels the button and wires its press.</summary>
    protected override void Start()
    {
        if (UIMainMenuController.Live(trainingBasics) is not { } b)
        {
            return;
        }
        b.SetText(LegacyText.T("training-basics"));
        b.SetDescription(LegacyText.T("training-basics-description"));
        b.SetCallback(_ => OnTrainingBasics());
    }

    /// <summary>Shows the menu's fade element; nothing more follows.</summary>
    public void OnTrainingBasics() => UIMainMenuController.Live(UIMainMenuController.Instance?.fade)?.Show();
}

/// <summary>The developer missions entry: its button does nothing.</summary>
public class UIDeveloperMissions : Behaviour
{
    /// <summary>The self-server button.</summary>
    public UIModuleActionButton? selfServerButton;

    /// <summary>Labels the button.</summary>
    protected override void Start()
    {
        if (UIMainMenuController.Live(selfServerButton) is not { } b)
        {
            return;
        }
        b.SetText("Self-server mission");
        b.SetDescription("Mine base");
        b.SetCallback(static _ => { });
    }
}

/// <summary>The players-online line: "{term}: {count}".</summary>
public class UIGameStatistics : Behaviour
{
    /// <summary>The line.</summary>
    public Text? statisticsTex;

    /// <summary>The line's term.</summary>
    public string onlineDescriptionCode = "";

    /// <summary>The term's translation, read on the first frame.</summary>
    public string m_translateString = "";

    /// <summary>Translates the term once.</summary>
    protected override void Start() => m_translateString = LegacyText.T(onlineDescriptionCode);

    /// <summary>Shows the count (the server name is not shown).</summary>
    public void SetStatisticInfo(string serverName, string playersCount) =>
        LegacyLabels.Write(statisticsTex, string.Format(CultureInfo.CurrentCulture, "{0}: {1}", m_translateString, playersCount));
}

/// <summary>The detail text panel.</summary>
public class UIDetailedInfo : UIElement
{
    /// <summary>The title.</summary>
    public Text? mainLabel;

    /// <summary>The content.</summary>
    public Text? maintContent;

    /// <summary>Sets the title and the content.</summary>
    public void SetContentText(string inputLabel, string inputContent)
    {
        LegacyLabels.Write(mainLabel, inputLabel);
        LegacyLabels.Write(maintContent, inputContent);
    }
}

/// <summary>A plain record of a pilot's battle line; nothing fills or reads it.</summary>
public class UIBattleResultData
{
    /// <summary>The pilot.</summary>
    public string? playerName;

    /// <summary>"kills/deaths".</summary>
    public string? killsDeaths;

    /// <summary>Points.</summary>
    public int points;

    /// <summary>Efficiency.</summary>
    public float efficiency;
}

/// <summary>Label writes of the legacy screens: only when the text changes.</summary>
internal static class LegacyLabels
{
    public static void Write(Text? label, string value)
    {
        if (label is not null && label && label.text != value)
        {
            label.text = value;
        }
    }
}
