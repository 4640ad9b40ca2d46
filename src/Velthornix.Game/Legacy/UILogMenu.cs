using System.Collections;
using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>The legacy battle and transaction log: one row per battle and per transaction of the profile.</summary>
public class UILogMenu : UIMenuController
{
    /// <summary>The rows' template.</summary>
    public const string RowTemplate = "ui/info-action-button";

    private static readonly Logger s_log = Log.For(nameof(UILogMenu));

    /// <summary>Holds the battle rows.</summary>
    public Transform? battleContainer;

    /// <summary>Holds the transaction rows.</summary>
    public Transform? transactionsContainer;

    /// <summary>The battle rows shown.</summary>
    public List<UIActionButton> m_battleLogButtons = [];

    /// <summary>The transaction rows shown.</summary>
    public List<UIActionButton> m_transactionLogButtons = [];

    /// <summary>Destroys every row and starts two empty lists.</summary>
    public void RemoveAllButtons()
    {
        s_log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1} - {2}: remove all log buttons, count - {3}",
            Log.Clock().ToLocalTime().ToString("MM/dd/yy H:mm:ss zzz", CultureInfo.InvariantCulture), GetType().Name, gameObject.name, m_transactionLogButtons.Count));
        foreach (var row in m_battleLogButtons.Concat(m_transactionLogButtons))
        {
            if (row is not null && row)
            {
                Destroy(row.gameObject);
            }
        }
        m_battleLogButtons = [];
        m_transactionLogButtons = [];
    }

    /// <summary>One row per battle, then per transaction of the profile, in list order; then <paramref name="callback"/>.</summary>
    public void InitProcess(Action? callback)
    {
        var user = UserManager.Instance?.userInfo;
        if (user is not null && LoadTemplate() is { } template)
        {
            foreach (var battle in user.battles ?? [])
            {
                if (battle is not null)
                {
                    AddBattleButton(template, battle);
                }
            }
            foreach (var transaction in user.transactions ?? [])
            {
                if (transaction is not null)
                {
                    AddTransactionButton(template, transaction);
                }
            }
        }
        callback?.Invoke();
    }

    /// <summary>The rows again.</summary>
    public void UpdateInfo()
    {
        RemoveAllButtons();
        InitProcess(null);
    }

    /// <summary>A battle row: "battle - date", victory or defeat in green or red; its press opens the battle's old result.</summary>
    public UIActionButton AddBattleButton(GameObject template, HttpBattle battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        var row = Row(template, battleContainer, battle._id ?? "");
        row.SetText(string.Format(CultureInfo.CurrentCulture, "{0} - {1}", LegacyText.T("battle"), LegacyText.BattleDate(battle.date)));
        SetSecond(row, LegacyText.T(battle.win ? "victory" : "defeat"), battle.win ? UiLook.Positive : UiLook.Negative);
        row.SetCallback(p => UIMainMenuController.Instance?.OnBattleInfoButton(p));
        m_battleLogButtons.Add(row);
        row.gameObject.SetActive(true);
        return row;
    }

    /// <summary>A transaction row: purchase or sale of the product, the signed amount in its currency, red for a purchase.</summary>
    public UIActionButton AddTransactionButton(GameObject template, HttpTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        var row = Row(template, transactionsContainer, transaction._id ?? "");
        bool purchase = transaction.value < 0;
        string amount = (purchase ? "" : "+") + string.Format(CultureInfo.CurrentCulture, "{0} {1}", LegacyText.N0(transaction.value),
            LegacyText.ServerText(BackendManager.GetCurrency(transaction.currencyId).name));
        string product = transaction.productType switch
        {
            "ship" => Utilities.ItemNameToLocalizedName(BackendManager.GetShip(transaction.product).name ?? ""),
            "module" => Utilities.ItemNameToLocalizedName(BackendManager.GetModule(transaction.product).name ?? ""),
            _ => "",
        };
        row.SetText(string.Format(CultureInfo.CurrentCulture, "{0} {1}", LegacyText.T(purchase ? "purchase" : "sale"), product));
        SetSecond(row, amount, purchase ? UiLook.Negative : UiLook.Positive);
        row.SetCallback(p => UIMainMenuController.Instance?.OnTransactionInfoButton(p));
        m_transactionLogButtons.Add(row);
        row.gameObject.SetActive(true);
        return row;
    }

    private UIActionButton Row(GameObject template, Transform? container, string id)
    {
        var copy = Instantiate(template);
        copy.SetActive(false);
        copy.transform.SetParent(container is { } c && c ? c : transform, false);
        copy.transform.localScale = System.Numerics.Vector3.One;
        var row = copy.GetComponent<UIActionButton>() ?? copy.AddComponent<UIActionButton>();
        row.SetParams(id);
        return row;
    }

    private static void SetSecond(UIActionButton row, string text, Color color)
    {
        // The row's second child carries the second label.
        var t = row.transform;
        if (t.childCount > 1 && t.GetChild(1).GetComponentInChildren<Text>(true) is { } label)
        {
            label.text = text;
            label.color = color;
        }
    }

    private static GameObject? LoadTemplate()
    {
        try
        {
            return ResourceLoader.Instance.Load(RowTemplate, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s_log.Warning($"The template '{RowTemplate}' can't be loaded ({e.Message}); the log stays empty");
            return null;
        }
    }
}

/// <summary>The legacy battle result: status, revenue, date, kills and losses, efficiency, and the figures with and without premium.</summary>
public class UIBattleResult : UIElement
{
    /// <summary>The highlighted colour of the group that applies.</summary>
    public static readonly Color Highlighted = new(1f, 0.73f, 0f, 1f);

    /// <summary>The dimmed colour of the other group.</summary>
    public static readonly Color Dimmed = new(1f, 1f, 1f, 0.33f);

    /// <summary>Label.</summary>
    public Text? battleStatus, battleRevenue, battleDateValue, destroyedShipsValue, lostShipsValue, combatEfficiency,
        withoutPremiumLabel, EXPValueWithoutPremium, CRValueWithoutPremium, withPremiumLabel, EXPValueWithPremium, CRValueWithPremium;

    /// <summary>The status image.</summary>
    public Image? battleStatusImage;

    /// <summary>Advertisement bonus.</summary>
    public UIActionButton? adsButton;

    /// <summary>Premium.</summary>
    public UIActionButton? premiumButton;

    private static readonly Logger s_log = Log.For(nameof(UIBattleResult));

    /// <summary>Shows <paramref name="battle"/>.</summary>
    public void Init(HttpBattle battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        bool premium = UserManager.Instance?.userInfo.premium == true;
        if (UIMainMenuController.Live(adsButton) is { } ads)
        {
            ads.SetCallback(_ => OnAdsButton());
            ads.interactable = !battle.bonus;
        }
        if (UIMainMenuController.Live(premiumButton) is { } prem)
        {
            prem.SetCallback(_ => OnPremiumButton());
            prem.interactable = !premium;
        }
        LegacyLabels.Write(battleStatus, LegacyText.T(battle.win ? "victory" : "defeat"));
        if (battleStatusImage is not null && battleStatusImage)
        {
            var c = battle.win ? UiLook.Positive : UiLook.Negative;
            battleStatusImage.color = new Color(c.r, c.g, c.b, 0.66f);
        }
        double factor = premium ? 1.5 : 1.0;
        LegacyLabels.Write(battleRevenue, string.Format(CultureInfo.CurrentCulture, "+{0} EXP\n+{1} CR", LegacyText.N0(battle.exp * factor), LegacyText.N0(battle.credits * factor)));
        LegacyLabels.Write(battleDateValue, LegacyText.BattleDate(battle.date));
        LegacyLabels.Write(destroyedShipsValue, LegacyText.Plain(battle.kills));
        LegacyLabels.Write(lostShipsValue, LegacyText.Plain(battle.deaths));
        float e = UIDetailedBattleResult.Efficiency(battle.kills, battle.deaths);
        LegacyLabels.Write(combatEfficiency, LegacyText.Rounded(e, 1) + " %");
        if (combatEfficiency is not null && combatEfficiency)
        {
            combatEfficiency.color = Color.Lerp(UiLook.Negative, UiLook.Positive, e * 0.01f);
        }
        var without = premium ? Dimmed : Highlighted;
        var with = premium ? Highlighted : Dimmed;
        foreach (var label in new[] { withoutPremiumLabel, EXPValueWithoutPremium, CRValueWithoutPremium })
        {
            Colour(label, without);
        }
        foreach (var label in new[] { withPremiumLabel, EXPValueWithPremium, CRValueWithPremium })
        {
            Colour(label, with);
        }
        LegacyLabels.Write(EXPValueWithoutPremium, LegacyText.N0(battle.exp) + " EXP");
        LegacyLabels.Write(CRValueWithoutPremium, LegacyText.N0(battle.credits) + " CR");
        LegacyLabels.Write(EXPValueWithPremium, LegacyText.N0(battle.exp * 1.5) + " EXP");
        LegacyLabels.Write(CRValueWithPremium, LegacyText.N0(battle.credits * 1.5) + " CR");
    }

    /// <summary>Logs only.</summary>
    public void OnAdsButton() => s_log.Info("OnAdsButton");

    /// <summary>Logs only.</summary>
    public void OnPremiumButton() => s_log.Info("OnPremiumButton");

    private static void Colour(Text? label, Color color)
    {
        if (label is not null && label)
        {
            label.color = color;
        }
    }
}

/// <summary>
/// The legacy player statistics panel. Its resumable routine (<see cref="KeepUpdated"/>) is built but nothing
/// starts it: every 10 s it refreshes the panel while the battle-server client is connected, and otherwise covers
/// the screen with the loader and asks the client to connect.
/// </summary>
public class UIPlayerStatistic : Behaviour
{
    /// <summary>The refresh period, seconds.</summary>
    public const float Period = 10f;

    /// <summary>Label.</summary>
    public UIDynamicDescriptionLoader? rank, playerName, credits, crystallit, playerOnline, battlesOnline;

    /// <summary>Rank name, pilot name and the two balances as plain decimal text.</summary>
    public void UpdateStatistic()
    {
        if (UserManager.Instance?.userInfo is not { } user)
        {
            return;
        }
        UIMainMenuController.Live(rank)?.SetValue(BackendManager.GetRank(user.exp).name ?? "");
        UIMainMenuController.Live(playerName)?.SetValue(LegacyText.PilotName(user.name));
        UIMainMenuController.Live(credits)?.SetValue(user.credits.ToString(CultureInfo.InvariantCulture));
        UIMainMenuController.Live(crystallit)?.SetValue(user.crystallit.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The 10 s routine, not started by the panel.</summary>
    public IEnumerator KeepUpdated()
    {
        while (true)
        {
            if (BattlesClient.Instance is { Connected: true })
            {
                UpdateStatistic();
            }
            else
            {
                var loader = UILoader.Instance;
                loader?.SetLabelText(LegacyText.T("connecting-process"));
                loader?.ShowLoader(true);
                SceneFadeInOut.Instance?.FadeTo(new Color(0f, 0f, 0f, 0.8f));
                BattlesClient.Instance?.Connect(_ =>
                {
                    UILoader.Instance?.ShowLoader(false);
                    SceneFadeInOut.Instance?.FadeTo(new Color(0f, 0f, 0f, 0f));
                });
            }
            yield return new Velthornix.Engine.Routines.WaitForSeconds(Period);
        }
    }
}
