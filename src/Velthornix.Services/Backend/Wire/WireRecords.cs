using System.Text.Json.Serialization;

namespace Velthornix.Services.Backend.Wire;

// The JSON shapes the backend answers with. Keys are the client's record field names; the serializer writes
// properties in camel case, and the few keys that are not camel case carry their own names.

/// <summary>The body of every refused request: a localisation term the client shows.</summary>
public sealed record ErrorBody(string Error);

/// <summary>The answer of both sign-ins: the new access token (128 random bits, hexadecimal).</summary>
public sealed record AuthAnswer(string AccessToken);

/// <summary>An owned object of the character.</summary>
public sealed record InventoryWire([property: JsonPropertyName("object_id")] string ObjectId, [property: JsonPropertyName("object_type")] string ObjectType);

/// <summary>A faction standing: faction 0 or 1 and its score.</summary>
public sealed record StandingWire(int Fraction, int Score);

/// <summary>A reference to a pilot: its character id and name.</summary>
public sealed record BaseObjectWire([property: JsonPropertyName("_id")] string Id, string Name);

/// <summary>The character record.</summary>
public sealed record CharacterWire(
    [property: JsonPropertyName("_id")] string Id,
    [property: JsonPropertyName("__v")] int Version,
    double SellTax,
    int ShipSlotMaxCount,
    double Crystallit,
    double Credits,
    double Exp,
    string CurrentShipSetId,
    string Name,
    string UserId,
    string PremiumDate,
    bool Premium,
    int Repairskit,
    int Shieldkit,
    IReadOnlyList<InventoryWire> Inventory,
    IReadOnlyList<StandingWire> Standing,
    int DailyCurrentDay,
    bool DailyAvailable);

/// <summary>A shipset: its ship and the module id in each weapon and subsystem slot.</summary>
public sealed record ShipsetWire(
    [property: JsonPropertyName("_id")] string Id,
    [property: JsonPropertyName("__v")] int Version,
    bool Active,
    string ShipId,
    string Name,
    string CharacterId,
    IReadOnlyList<string> Subsystems,
    IReadOnlyList<string> Weapons);

/// <summary>One recorded battle of the character.</summary>
public sealed record BattleWire(
    [property: JsonPropertyName("_id")] string Id,
    [property: JsonPropertyName("__v")] int Version,
    bool Bonus,
    bool Win,
    int Credits,
    int Exp,
    int Deaths,
    int Kills,
    string CharacterId,
    string Date);

/// <summary>Battle totals of one character over a period.</summary>
public sealed record BattleStatisticWire(
    [property: JsonPropertyName("_id")] string Id, int Deaths, int Kills, int Loses, int Wins, int Battles, string CharacterId);

/// <summary>One leaderboard place.</summary>
public sealed record TopEntityWire(
    [property: JsonPropertyName("_id")] string Id, string Name, int Deaths, int Kills, int Loses, int Wins, int Battles, BaseObjectWire CharacterId);

/// <summary>A leaderboard, best place first.</summary>
public sealed record TopWire(IReadOnlyList<TopEntityWire> Top);

/// <summary>One reward of a mission: a mission reward type (STANDING 0, EXP 1, REPAIRKIT 2, SHIELDKIT 3, CR 4, CRY 5) and its count.</summary>
public sealed record MissionRewardWire(int RewardType, int RewardCount);

/// <summary>A mission offered to the character.</summary>
public sealed record MissionWire(
    [property: JsonPropertyName("_id")] string RecordId,
    string Id,
    int Type,
    int Complexity,
    IReadOnlyList<MissionRewardWire> Rewards,
    StandingWire Standing,
    bool Finished,
    bool Rewarded);

/// <summary>The answer to a mission start.</summary>
public sealed record MissionStartWire(bool Success);

/// <summary>One change of a balance.</summary>
public sealed record TransactionWire(
    [property: JsonPropertyName("_id")] string Id,
    double Balance,
    string Product,
    string ProductType,
    double Value,
    string CurrencyId,
    string CharacterId,
    string Date);

/// <summary>The answer to an advertisement start: the one-time token that the finish consumes.</summary>
public sealed record AdvertStartWire(string Result);

/// <summary>The answer to an advertisement finish: the updated character and the amount credited.</summary>
public sealed record AdvertFinishWire(CharacterWire Character, int Reward);

/// <summary>The answer to a daily bonus claim.</summary>
public sealed record DailyBonusResultWire(string Result);

/// <summary>Everything about the character in one record.</summary>
public sealed record FullCharacterWire(
    CharacterWire Character,
    [property: JsonPropertyName("battlestatistic")] BattleStatisticWire BattleStatistic,
    IReadOnlyList<ShipsetWire> Shipsets,
    IReadOnlyList<BattleWire> Battles,
    IReadOnlyList<MissionWire> Missions,
    IReadOnlyList<TransactionWire> Transactions,
    IReadOnlyList<InventoryWire> Inventory,
    IReadOnlyList<StandingWire> Standing);
