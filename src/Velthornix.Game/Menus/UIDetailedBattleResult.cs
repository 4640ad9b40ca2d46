using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>
/// The hangar's battle-result window: one battle's outcome, statistics and reward, with the bonus by rewarded video.
/// It is also the hangar's runner of the push tasks parked while the hangar was not ready (see
/// <see cref="OnDataProcessComplete"/>).
/// </summary>
/// <remarks>Main thread only. The first window to wake registers; it clears the registration when destroyed.</remarks>
public partial class UIDetailedBattleResult : UIWindow
{
    private static readonly WorldLocal<UIDetailedBattleResult?> s_instance = new();
    private static readonly Logger s_log = Log.For(nameof(UIDetailedBattleResult));

    /// <summary>The date form of the window.</summary>
    public const string DateFormat = "HH:mm:ss dd.MM.yyyy";

    /// <summary>The text of a date that can't be read.</summary>
    public const string NoDate = "\u2014";

    /// <summary>The window of the hangar scene; null outside the hangar.</summary>
    public static UIDetailedBattleResult? Instance => s_instance.Value is { } window && window ? window : null;

    /// <summary>The battle now shown; its id is the one a bonus is claimed for.</summary>
    public HttpBattle? m_currentBattle;

    /// <summary>Shown for a won battle.</summary>
    public GameObject? victoryLabel;

    /// <summary>Shown for a lost battle.</summary>
    public GameObject? defeatLabel;

    /// <summary>The pilot's name.</summary>
    public Text? pilotLabel;

    /// <summary>The battle's date.</summary>
    public Text? dateLabel;

    /// <summary>The battle's duration.</summary>
    public Text? durationLabel;

    /// <summary>Kills.</summary>
    public Text? shipsDestroyedLabel;

    /// <summary>Deaths.</summary>
    public Text? shipsLostLabel;

    /// <summary>Kills in percent of kills and deaths.</summary>
    public Text? efficiencyLabel;

    /// <summary>The standard reward column's caption.</summary>
    public Text? standardLabel;

    /// <summary>The standard experience.</summary>
    public Text? standardExpLabel;

    /// <summary>The standard credits.</summary>
    public Text? standardCRLabel;

    /// <summary>The advanced licence column's caption.</summary>
    public Text? advancedLabel;

    /// <summary>The experience with the advanced licence.</summary>
    public Text? advancedExpLabel;

    /// <summary>The credits with the advanced licence.</summary>
    public Text? advancedCRLabel;

    /// <summary>Behind the standard column; shown without premium.</summary>
    public GameObject? standardBackground;

    /// <summary>Behind the advanced column; shown with premium.</summary>
    public GameObject? advancedBackground;

    /// <summary>The standard column's colour while it applies.</summary>
    public Color standardTextColor = Color.white;

    /// <summary>The advanced column's colour while it applies.</summary>
    public Color advancedTextColor = Color.white;

    /// <summary>The colour of the column that does not apply.</summary>
    public Color deactivatedTextColor = Color.gray;

    /// <summary>Claims the bonus by video, without premium.</summary>
    public Button? standardBonusButton;

    /// <summary>Claims the bonus by video, with premium.</summary>
    public Button? advancedBonusButton;

    /// <summary>Activates the advanced licence.</summary>
    public Button? activateAdvancedButton;

    /// <summary>The highlight on the standard bonus button while the bonus is open.</summary>
    public GameObject? standartButtonBlick;

    /// <summary>The highlight on the advanced bonus button while the bonus is open.</summary>
    public GameObject? advancedButtonBlick;

    /// <summary>The battle the window was last opened on.</summary>
    public HttpBattle? battle => m_currentBattle;

    /// <summary>Registers the first window and subscribes it to the hub's data-complete event.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (Instance is null)
        {
            s_instance.Value = this;
            HangarHub.onDataProcessComplete += OnDataProcessComplete;
        }
    }

    /// <summary>Clears the registration and the subscription of the registered window.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
            HangarHub.onDataProcessComplete -= OnDataProcessComplete;
        }
        base.OnDestroy();
    }

    /// <summary>Fills the window from <paramref name="battle"/> and fades it in over 0.2 s.</summary>
    public virtual void Open(HttpBattle battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        m_currentBattle = battle;
        Fill(battle, UserManager.Instance?.userInfo, AdsPlacementMethods.IsAvailable(AdsPlacementType.Rewarded));
        Show(1f, DefaultFadeTime, null);
    }

    /// <summary>Writes <paramref name="battle"/> into the labels, colours and buttons, for the profile <paramref name="user"/>.</summary>
    public void Fill(HttpBattle battle, UserInfo? user, bool videoReady)
    {
        ArgumentNullException.ThrowIfNull(battle);
        SetActive(victoryLabel, battle.win);
        SetActive(defeatLabel, !battle.win);
        Set(pilotLabel, user?.name ?? "");
        Set(dateLabel, BattleDate(battle.date, DateFormat, this));
        Set(durationLabel, "0:00");
        Set(shipsDestroyedLabel, battle.kills.ToString(CultureInfo.InvariantCulture));
        Set(shipsLostLabel, battle.deaths.ToString(CultureInfo.InvariantCulture));

        float efficiency = Efficiency(battle.kills, battle.deaths);
        Set(efficiencyLabel, EfficiencyText(efficiency));
        if (efficiencyLabel is { } efficiencyText && efficiencyText)
        {
            efficiencyText.color = EfficiencyColor(efficiency);
        }

        var (exp, credits) = StandardReward(battle);
        Set(standardExpLabel, RewardText(exp, "EXP"));
        Set(standardCRLabel, RewardText(credits, "CR"));
        var (advancedExp, advancedCredits) = AdvancedReward(battle);
        Set(advancedExpLabel, RewardText(advancedExp, "EXP"));
        Set(advancedCRLabel, RewardText(advancedCredits, "CR"));

        bool premium = user?.premium ?? false;
        var standardColor = premium ? deactivatedTextColor : standardTextColor;
        var advancedColor = premium ? advancedTextColor : deactivatedTextColor;
        Paint(standardColor, standardLabel, standardExpLabel, standardCRLabel);
        Paint(advancedColor, advancedLabel, advancedExpLabel, advancedCRLabel);
        SetActive(standardBackground, !premium);
        SetActive(advancedBackground, premium);

        bool open = !battle.bonus;
        ShowButton(standardBonusButton, !premium && videoReady, open);
        ShowButton(advancedBonusButton, premium && videoReady, open);
        SetActive(standartButtonBlick, open);
        SetActive(advancedButtonBlick, open);
        if (activateAdvancedButton is { } activate && activate)
        {
            SetActive(activate.gameObject, !premium);
        }
    }

    /// <summary>Kills in percent of kills and deaths; 0 when both are 0.</summary>
    public static float Efficiency(int kills, int deaths) => kills + deaths == 0 ? 0f : (float)kills / (deaths + kills) * 100f;

    /// <summary>The efficiency rounded to one decimal, then "%".</summary>
    public static string EfficiencyText(float efficiency) =>
        MathF.Round(efficiency, 1).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Red at 0 %, blended towards green, pure green at 100 %.</summary>
    public static Color EfficiencyColor(float efficiency) => Color.Lerp(Color.red, Color.green, efficiency / 100f);

    /// <summary>The standard reward: the battle's figures, doubled once its bonus is taken.</summary>
    public static (int Exp, int Credits) StandardReward(HttpBattle battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        return battle.bonus ? (2 * battle.exp, 2 * battle.credits) : (battle.exp, battle.credits);
    }

    /// <summary>The reward with the advanced licence: the standard one plus half the battle's own figures, each half cut to a whole number.</summary>
    public static (int Exp, int Credits) AdvancedReward(HttpBattle battle)
    {
        var (exp, credits) = StandardReward(battle);
        return (exp + (int)(battle.exp * 0.5), credits + (int)(battle.credits * 0.5));
    }

    /// <summary>"+ " and the grouped figure, then the unit.</summary>
    public static string RewardText(int value, string unit) => "+ " + Utilities.ToCurrencyString(value) + " " + unit;

    /// <summary>
    /// The battle's date written in <paramref name="format"/> in local time; "—" and one warning for a date that
    /// can't be read.
    /// </summary>
    public static string BattleDate(string? date, string format, Component? reporter)
    {
        if (TryParseDate(date, out var parsed))
        {
            return parsed.ToLocalTime().ToString(format, CultureInfo.InvariantCulture);
        }
        s_log.Warning($"{(reporter ? UILog.Prefix(reporter!) : "")}the battle date '{date}' can't be read");
        return NoDate;
    }

    /// <summary>Reads a battle date as the backend writes it (an invariant date, UTC unless it says otherwise).</summary>
    public static bool TryParseDate(string? date, out DateTimeOffset parsed) =>
        DateTimeOffset.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out parsed);

    private static void ShowButton(Button? button, bool shown, bool interactable)
    {
        if (button is null || !button)
        {
            return;
        }
        SetActive(button.gameObject, shown);
        button.interactable = interactable;
    }

    private static void Paint(Color color, params Text?[] labels)
    {
        foreach (var label in labels)
        {
            if (label is not null && label)
            {
                label.color = color;
            }
        }
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null && label && label.text != text)
        {
            label.text = text;
        }
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target is not null && target && target.activeSelf != active)
        {
            target.SetActive(active);
        }
    }
}
