using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Backend;

/// <summary>
/// The player's profile as the client holds it between backend calls; filled by the facade's fetches and adjusted by
/// a few screens after confirmed purchases. Lookups scan the arrays in order; the first match wins.
/// </summary>
public class UserInfo
{
    public string? userId;

    public string? name;

    public string? currentShipSetId;

    public HttpShipset[]? shipSets;

    public int credits;

    public int crystallit;

    public int exp;

    public float sellTax;

    public string? premiumDate;

    public bool premium;

    public int repairskit;

    public int shieldkit;

    public HttpBattleStatistic? battleStatistic;

    public HttpBattleStatistic? weeklyBattleStatistic;

    public HttpBattleStatisticTop? globalTop;

    public HttpBattleStatisticTop? weeklyTop;

    public HttpBattle[]? battles;

    public HttpMission[]? missions;

    public HttpTransaction[]? transactions;

    public HttpInventory[]? inventory;

    public HttpMissionStanding[]? standing;

    public int dailyCurrentDay;

    public bool dailyAvailable;

    /// <summary>The standing in <paramref name="faction"/>, or none.</summary>
    public HttpMissionStanding? GetStanding(int faction) => standing?.FirstOrDefault(s => s is not null && s.fraction == faction);

    /// <summary>The transaction with that id.</summary>
    /// <exception cref="KeyNotFoundException">"Transaction {id} does not exist".</exception>
    public HttpTransaction GetTransaction(string transactionid) =>
        transactions?.FirstOrDefault(t => t is not null && t._id == transactionid)
        ?? throw new KeyNotFoundException($"Transaction {transactionid} does not exist");

    /// <summary>The battle with that id.</summary>
    /// <exception cref="KeyNotFoundException">"Battle {id} does not exist".</exception>
    public HttpBattle GetBattle(string battleId) =>
        battles?.FirstOrDefault(b => b is not null && b._id == battleId)
        ?? throw new KeyNotFoundException($"Battle {battleId} does not exist");

    /// <summary>The shipset with that id, or none.</summary>
    public HttpShipset? GetShipSet(string? shipSetId) => shipSets?.FirstOrDefault(s => s is not null && s._id == shipSetId);

    /// <summary>The shipsets.</summary>
    public HttpShipset[]? GetShipSets() => shipSets;

    /// <summary>The first shipset whose <c>active</c> flag is set, or none.</summary>
    public HttpShipset? GetCurrentShipSet() => shipSets?.FirstOrDefault(s => s is not null && s.active);

    /// <summary>Replaces the first shipset with id <paramref name="shipsetId"/>; nothing happens when none matches.</summary>
    public void SetShipset(string? shipsetId, HttpShipset shipset)
    {
        if (shipSets is null)
        {
            return;
        }
        int index = Array.FindIndex(shipSets, s => s is not null && s._id == shipsetId);
        if (index >= 0)
        {
            shipSets[index] = shipset;
        }
    }

    /// <summary>Replaces the first battle with the same id; nothing happens when none matches.</summary>
    public void SetBattle(HttpBattle battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        if (battles is null)
        {
            return;
        }
        int index = Array.FindIndex(battles, b => b is not null && b._id == battle._id);
        if (index >= 0)
        {
            battles[index] = battle;
        }
    }

    /// <summary>
    /// Asks the backend for a new shipset slot and hands it to <paramref name="callback"/>; a failure shows its message
    /// as the notification panel's one-button notice (the notice dialog when the scene has no panel). The profile is
    /// not changed here.
    /// </summary>
    public void AddShipset(Action<HttpShipset>? callback) => AddShipset(callback, null);

    /// <summary>As <see cref="AddShipset(Action{HttpShipset})"/>; after a failure's notice <paramref name="failed"/> runs.</summary>
    public void AddShipset(Action<HttpShipset>? callback, Action? failed) =>
        BackendManager.AddShipset(e =>
        {
            if (Velthornix.Game.Shell.UI.UINotification.Instance is { } panel && panel)
            {
                panel.ShowNotification(e.Message);
            }
            else
            {
                UserManager.ShowNotification(e);
            }
            failed?.Invoke();
        }, callback);
}
