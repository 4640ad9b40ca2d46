using System.Text;
using System.Text.Json;
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>Turns stored rows into the records the client reads.</summary>
internal static class Views
{
    private const string NoDate = "1970-01-01T00:00:00.000Z";

    public static CharacterWire Character(BackendContext backend, StoreTransaction tx, CharacterRow row) =>
        Character(backend, row, backend.Shipsets.Current(tx, row.Id)?.Id, backend.Characters.Standings(tx, row.Id), backend.Now);

    /// <summary>The character's record from its row, the id of its current shipset and its standings, as at <paramref name="now"/>.</summary>
    public static CharacterWire Character(BackendContext backend, CharacterRow row, string? currentShipsetId, List<StandingWire> standings, DateTimeOffset now)
    {
        var (day, available) = DailyState(backend, row, now);
        return new CharacterWire(
            row.Id, row.Version, backend.Economy.SellTax, backend.Economy.ShipSlotMaxCount, row.Crystallit, row.Credits, row.Exp,
            currentShipsetId ?? "", row.Name, row.Id, row.PremiumUntil ?? NoDate, Premium(row, now), row.Repairskit, row.Shieldkit,
            [], standings, day, available);
    }

    /// <summary>
    /// The tag of <see cref="Character(BackendContext, CharacterRow, string?, List{StandingWire}, DateTimeOffset)"/>:
    /// from the row's version (bumped by every save), the current shipset, the standings, what the clock changes
    /// (licence, daily bonus) and the data files.
    /// </summary>
    public static string CharacterTag(BackendContext backend, CharacterRow row, string? currentShipsetId, List<StandingWire> standings, DateTimeOffset now)
    {
        var (day, available) = DailyState(backend, row, now);
        var key = new StringBuilder("character|").Append(backend.ContentStamp).Append('|').Append(row.Id).Append('|').Append(row.Version)
            .Append('|').Append(currentShipsetId).Append('|').Append(Premium(row, now)).Append('|').Append(day).Append('|').Append(available);
        foreach (var standing in standings)
        {
            key.Append('|').Append(standing.Fraction).Append(':').Append(standing.Score);
        }

        return CachedJson.TagOfKey(key.ToString());
    }

    /// <summary>The tag of a list of shipsets: from each one's id, version (bumped by every save), slot and active flag, and the data files.</summary>
    public static string ShipsetsTag(BackendContext backend, string kind, IEnumerable<ShipsetRow> rows)
    {
        var key = new StringBuilder(kind).Append('|').Append(backend.ContentStamp);
        foreach (var row in rows)
        {
            key.Append('|').Append(row.Id).Append(':').Append(row.Version).Append(':').Append(row.Slot).Append(':').Append(row.Active);
        }

        return CachedJson.TagOfKey(key.ToString());
    }

    private static bool Premium(CharacterRow row, DateTimeOffset now) =>
        row.PremiumUntil is not null && Ids.ParseTime(row.PremiumUntil) > now;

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
