using System.Text.Json;
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>Turns stored rows into the records the client reads.</summary>
internal static class Views
{
    private const string NoDate = "1970-01-01T00:00:00.000Z";

    public static CharacterWire Character(BackendContext backend, StoreTransaction tx, CharacterRow row)
    {
        var now = backend.Now;
        var current = backend.Shipsets.Current(tx, row.Id);
        var premiumUntil = row.PremiumUntil is null ? (DateTimeOffset?)null : Ids.ParseTime(row.PremiumUntil);
        var (day, available) = DailyState(backend, row, now);
        return new CharacterWire(
            row.Id, row.Version, backend.Economy.SellTax, backend.Economy.ShipSlotMaxCount, row.Crystallit, row.Credits, row.Exp,
            current?.Id ?? "", row.Name, row.Id, row.PremiumUntil ?? NoDate, premiumUntil > now, row.Repairskit, row.Shieldkit,
            [], backend.Characters.Standings(tx, row.Id), day, available);
    }

    /// <summary>
    /// The daily bonus day to claim next and whether it can be claimed now: one claim per UTC day; a day missed
    /// restarts the sequence at its first day.
    /// </summary>
    public static (int Day, bool Available) DailyState(BackendContext backend, CharacterRow row, DateTimeOffset now)
    {
        var today = Ids.Day(now);
        if (row.DailyLast is null)
        {
            return (0, true);
        }

        if (row.DailyLast == today)
        {
            return (row.DailyNext % backend.Economy.DailyBonus.Count, false);
        }

        var yesterday = Ids.Day(now.AddDays(-1));
        return (row.DailyLast == yesterday ? row.DailyNext % backend.Economy.DailyBonus.Count : 0, true);
    }

    public static ShipsetWire Shipset(BackendContext backend, ShipsetRow row) =>
        new(row.Id, row.Version, row.Active, row.ShipId, backend.Catalogue.Ship(row.ShipId)?.Name ?? "", row.CharacterId, row.SubsystemList, row.WeaponList);

    public static BattleWire Battle(BattleRow row) =>
        new(row.Id, 0, row.Bonus, row.Win, row.Credits, row.Exp, row.Deaths, row.Kills, row.CharacterId, row.Date);

    public static BattleStatisticWire Statistic(BattleTotalsRow totals) =>
        new(totals.CharacterId, totals.Deaths, totals.Kills, totals.Loses, totals.Wins, totals.Battles, totals.CharacterId);

    public static TopWire Top(List<BattleTotalsRow> rows) =>
        new(rows.Select(r => new TopEntityWire(r.CharacterId, r.Name, r.Deaths, r.Kills, r.Loses, r.Wins, r.Battles, new BaseObjectWire(r.CharacterId, r.Name))).ToList());

    public static MissionWire Mission(MissionRow row)
    {
        var rewards = JsonSerializer.Deserialize<List<MissionRewardWire>>(row.Rewards, JsonSerializerOptions.Web) ?? [];
        var standing = rewards.Where(r => r.RewardType == MissionRewardTypes.Standing).Sum(r => r.RewardCount);
        return new MissionWire(row.Id, row.Id, row.Type, row.Complexity, rewards, new StandingWire(row.Fraction, standing), row.Finished, row.Rewarded);
    }

    public static TransactionWire Transaction(TransactionRow row) =>
        new(row.Id, row.Balance, row.Product, row.ProductType, row.Value, row.CurrencyId, row.CharacterId, row.Date);
}

/// <summary>Mission reward types as the client numbers them.</summary>
internal static class MissionRewardTypes
{
    public const int Standing = 0;
    public const int Exp = 1;
    public const int RepairKit = 2;
    public const int ShieldKit = 3;
    public const int Credits = 4;
    public const int Crystallit = 5;
}
