using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>One row of the battles log: the battle's date, its outcome and its bonus state; the row's button opens it.</summary>
public class UIBattlesLogButton : Behaviour
{
    /// <summary>The row's date form.</summary>
    public const string DateFormat = "dd.MM.yyyy HH:mm:ss";

    /// <summary>The battle shown.</summary>
    public HttpBattle? m_battle;

    /// <summary>Runs with the row's battle when the row is clicked.</summary>
    public Action<HttpBattle>? m_callback;

    /// <summary>"BATTLE - date".</summary>
    public Text? dateLabel;

    /// <summary>VICTORY or DEFEAT.</summary>
    public Text? statusLabel;

    /// <summary>The bonus state, shown once the bonus is taken.</summary>
    public Text? bonusLabel;

    /// <summary>Shown while the bonus can still be claimed.</summary>
    public LayoutElement? bonusButton;

    /// <summary>Binds the row's own button (rows are copies of a template, so each binds itself).</summary>
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button && button)
        {
            button.onClick.AddListener(OpenBattleInfo);
        }
    }

    /// <summary>Shows <paramref name="battle"/>; <paramref name="callback"/> runs on a click.</summary>
    public void Init(HttpBattle battle, Action<HttpBattle>? callback)
    {
        ArgumentNullException.ThrowIfNull(battle);
        m_battle = battle;
        m_callback = callback;
        if (dateLabel is { } date && date)
        {
            date.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} - {1}",
                Translation("battle"), UIDetailedBattleResult.BattleDate(battle.date, DateFormat, this)).ToUpperInvariant();
        }
        if (statusLabel is { } status && status)
        {
            status.text = Translation(battle.win ? "victory" : "defeat").ToUpperInvariant();
            status.color = battle.win ? UiLook.Positive : UiLook.Negative;
        }
        if (bonusButton is { } button && button && button.gameObject.activeSelf == battle.bonus)
        {
            button.gameObject.SetActive(!battle.bonus);
        }
        if (bonusLabel is { } bonus && bonus)
        {
            if (bonus.gameObject.activeSelf != battle.bonus)
            {
                bonus.gameObject.SetActive(battle.bonus);
            }
            bonus.text = Translation(battle.bonus ? "bonus-is-active" : "bonus-inactive").ToUpperInvariant();
            bonus.color = battle.bonus ? UiLook.Text : UiLook.Negative;
        }
    }

    /// <summary>The row's click: runs the callback with the row's battle.</summary>
    public void OpenBattleInfo()
    {
        if (m_callback is { } callback && m_battle is { } battle)
        {
            callback(battle);
        }
    }

    private static string Translation(string term) => LocalizationManager.GetTermTranslation(term) is { Length: > 0 } text ? text : term;
}
