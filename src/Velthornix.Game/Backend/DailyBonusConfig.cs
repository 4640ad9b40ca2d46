using System.Text.Json;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Backend;

/// <summary>The daily-bonus sequence: one reward per day, in day order (the profile's current day indexes it).</summary>
public sealed class DailyBonusConfig : EngineObject
{
    /// <summary>The bundle of the table the content build makes from the backend's economy file.</summary>
    public const string BundleName = Menus.StorePriceTable.BundleName;

    /// <summary>The table's text asset in <see cref="BundleName"/>.</summary>
    public const string ConfigAsset = "dailybonus";

    public List<DailyBonusReward> rewards = [];

    /// <summary>The rewards by day.</summary>
    public List<DailyBonusReward> Rewards => rewards;

    /// <summary>
    /// Reads the table: a JSON array of days, each with <c>rewardType</c> (a <see cref="RewardType"/> name),
    /// <c>rewardName</c> (a localisation term), <c>rewardCount</c> and <c>canBeDoubled</c>; each reward's icon comes
    /// from <paramref name="icon"/>.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not such a table.</exception>
    public static DailyBonusConfig Parse(string json, Func<RewardType, Sprite?>? icon = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        var config = new DailyBonusConfig();
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var day in doc.RootElement.EnumerateArray())
            {
                string typeName = day.GetProperty("rewardType").GetString() ?? "";
                if (!Enum.TryParse<RewardType>(typeName, ignoreCase: false, out var type) || !Enum.IsDefined(type))
                {
                    throw new InvalidDataException($"Unknown daily bonus reward kind '{typeName}'.");
                }
                var reward = new Reward(day.GetProperty("rewardName").GetString(), icon?.Invoke(type), type, day.GetProperty("rewardCount").GetInt32());
                config.rewards.Add(new DailyBonusReward
                {
                    reward = reward,
                    canBeDoubled = !day.TryGetProperty("canBeDoubled", out var doubled) || doubled.GetBoolean(),
                });
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw new InvalidDataException("The daily bonus table can't be read: " + ex.Message, ex);
        }
        return config;
    }
}
