using System.Text.Json;

namespace Velthornix.Services.Backend.Rules;

/// <summary>
/// The game's prices and rewards, read from the economy data file that the client's store and bonus screens read too.
/// Property names are the file's keys.
/// </summary>
public sealed class Economy
{
    private static readonly JsonSerializerOptions s_options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>What a new character starts with.</summary>
    public required NewCharacterRules NewCharacter { get; init; }

    /// <summary>Share of the price withheld when an item is sold.</summary>
    public required double SellTax { get; init; }

    /// <summary>Most shipset slots a character can hold.</summary>
    public required int ShipSlotMaxCount { get; init; }

    /// <summary>Price of a new shipset slot.</summary>
    public required NewSlotRules NewSlot { get; init; }

    /// <summary>Credit packs bought with crystallit.</summary>
    public required List<CreditPack> CreditPacks { get; init; }

    /// <summary>Kit packs bought with crystallit.</summary>
    public required List<ConsumablePack> ConsumablePacks { get; init; }

    /// <summary>Pilot licence days bought with crystallit.</summary>
    public required List<Licence> Licences { get; init; }

    /// <summary>The daily bonus sequence, one entry per day.</summary>
    public required List<DailyBonusDay> DailyBonus { get; init; }

    /// <summary>Rewarded advertisements.</summary>
    public required AdvertRules Adverts { get; init; }

    /// <summary>The once-per-battle bonus.</summary>
    public required BattleBonusRules BattleBonus { get; init; }

    /// <summary>Extra share of a battle's credits and experience that a licensed pilot receives.</summary>
    public required double PremiumBattleShare { get; init; }

    /// <summary>Mission offers and their rewards.</summary>
    public required MissionRules Missions { get; init; }

    /// <summary>Parses the economy file's text.</summary>
    /// <exception cref="InvalidDataException">The text is not a complete economy.</exception>
    public static Economy Parse(string json)
    {
        try
        {
            var economy = JsonSerializer.Deserialize<Economy>(json, s_options) ?? throw new InvalidDataException("The economy file is empty.");
            if (economy.DailyBonus.Count == 0 || economy.SellTax is < 0 or > 1)
            {
                throw new InvalidDataException("The economy file needs at least one daily bonus day and a sell tax between 0 and 1.");
            }

            return economy;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The economy file does not parse: " + e.Message, e);
        }
    }
}

/// <summary>Starting balance, kits and shipset of a new character.</summary>
public sealed record NewCharacterRules(
    double Credits, double Crystallit, int Repairskit, int Shieldkit, string ShipId, List<string> Weapons, List<string> Subsystems);

/// <summary>A new slot costs <see cref="CreditsPrice"/> CR while the character holds fewer than <see cref="CreditsBelowShipsets"/> shipsets, else <see cref="CrystallitPrice"/> CRY.</summary>
public sealed record NewSlotRules(int CreditsBelowShipsets, int CreditsPrice, int CrystallitPrice);

/// <summary>A credit pack: its product id, its price in CRY and the CR it gives.</summary>
public sealed record CreditPack(string ProductId, int Price, int Credits);

/// <summary>A kit pack: its product id ("repairkit" or "shieldkit"), its price in CRY and the kits it gives.</summary>
public sealed record ConsumablePack(string ProductId, int Price, int Count);

/// <summary>A licence offer: its product id, its price in CRY and the days it adds.</summary>
public sealed record Licence(string ProductId, int Price, int Days);

/// <summary>One day of the daily bonus: a reward type name ("CR", "CRY", "EXP", "REPAIRKIT", "SHIELDKIT"), its display term, count and whether an advertisement may double it.</summary>
public sealed record DailyBonusDay(string RewardType, string RewardName, int RewardCount, bool CanBeDoubled);

/// <summary>Rewarded advertisements: claims per kind and day, the wait between claims, how long a start stays usable, and the reward per kind ("CR", "CRY", "CONSUMABLES").</summary>
public sealed record AdvertRules(int DailyCap, int CooldownSeconds, int StartValiditySeconds, Dictionary<string, int> Rewards);

/// <summary>The battle bonus adds these shares of the battle's credits and experience once more.</summary>
public sealed record BattleBonusRules(double CreditsFactor, double ExpFactor);

/// <summary>How many missions are offered at once and what they pay per point of complexity.</summary>
public sealed record MissionRules(
    int Available, int RewardedKept, List<int> Types, List<int> Complexities, double ExpPerComplexity, double CreditsPerComplexity,
    double StandingPerComplexity, int RepairKitsFromComplexity, int MinimumSeconds = 20);
