using Velthornix.Engine.Core;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

using Velthornix.Engine.UI;

namespace Velthornix.Game.Scenes;

/// <summary>
/// The hangar hub's least form: fetches the profile on entering, shows the pilot's name, rank (Roman numeral),
/// currencies and current ship, and answers the battle-notification refresh.
/// </summary>
public sealed class HangarStandIn : Behaviour
{
    private static readonly Velthornix.Engine.Logging.Logger s_log = Velthornix.Engine.Logging.Log.For(nameof(HangarStandIn));

    /// <summary>The pilot's name.</summary>
    public Text? pilotLabel;

    /// <summary>The pilot's rank.</summary>
    public Text? rankLabel;

    /// <summary>The pilot's credits and crystals.</summary>
    public Text? currencyLabel;

    /// <summary>The current ship's name.</summary>
    public Text? shipLabel;

    /// <summary>Whether the profile has been fetched since the hangar opened.</summary>
    public bool dataReady { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        HangarHub.BattleNotificationUpdater = Refresh;
        PhotonNetworkConnector.Instance.Connect();
        // The start-up leaves the screen faded to opaque; the hangar uncovers itself.
        UIGlobalScreenFade.FadeTo(0f, 1f, null);
        ShowProfile();
        Refresh(null);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (HangarHub.BattleNotificationUpdater == Refresh)
        {
            HangarHub.BattleNotificationUpdater = null;
        }
    }

    /// <summary>Fetches the whole profile, shows it, then calls <paramref name="callback"/> and raises the hub's ready event.</summary>
    public void Refresh(Action? callback) =>
        BackendManager.FetchFullCharacterData(ApplicationManager.OnError, _ =>
        {
            if (!this)
            {
                return;
            }
            ShowProfile();
            dataReady = true;
            s_log.Info("Profile shown in the hangar.");
            callback?.Invoke();
            HangarHub.RaiseDataProcessComplete();
        });

    /// <summary>Writes the held profile into the labels; until a profile has arrived (it has no id yet) they stay empty.</summary>
    public void ShowProfile()
    {
        var user = UserManager.Instance is { } users && users ? users.userInfo : null;
        if (user is null || string.IsNullOrEmpty(user.userId))
        {
            return;
        }
        Set(pilotLabel, string.IsNullOrEmpty(user.name) ? "PILOT" : user.name);
        Set(rankLabel, "RANK " + RankText(user.exp));
        Set(currencyLabel, "CR " + Utilities.ToCurrencyString(user.credits) + "   CRY " + Utilities.ToCurrencyString(user.crystallit));
        Set(shipLabel, ShipText(user));
    }

    private static string RankText(int exp)
    {
        try
        {
            string? name = BackendManager.GetRank(exp).name;
            return int.TryParse(name, out int number) && number > 0 ? Utilities.RomanNumeralFrom(number) : name ?? "";
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            return "";
        }
    }

    private static string ShipText(UserInfo user)
    {
        var shipset = user.GetShipSet(user.currentShipSetId);
        if (shipset?.shipId is not { } shipId)
        {
            return "NO SHIP";
        }
        try
        {
            var ship = BackendManager.GetShip(shipId);
            string localized = Utilities.ItemNameToLocalizedName(ship.name ?? "");
            return (localized.Length > 0 ? localized : ship.name ?? shipId).ToUpperInvariant();
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            return shipId;
        }
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null && label)
        {
            label.text = text;
        }
    }
}
