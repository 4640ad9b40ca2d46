using System.Text.Json;
using Velthornix.Content.Imaging;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;

namespace Velthornix.Content.Bundles;

/// <summary>
/// The bundle "rewardsmenu" of the social banner: the rating stars, empty and full. Also writes the daily bonus table
/// that the economy bundle carries.
/// </summary>
public sealed class RewardsMenuBundle : IBundleSource
{
    /// <summary>The unfilled rating star.</summary>
    public const string EmptyStar = UISocialRateUs.EmptyStarSprite;

    /// <summary>The filled rating star.</summary>
    public const string FullStar = UISocialRateUs.FullStarSprite;

    /// <inheritdoc />
    public string BundleName => UISocialRateUs.StarsBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var star = Shape.Star(0.5f, 0.52f, 0.46f, 0.2f, 5);
        var gold = new Rgba(1f, 0.82f, 0.3f);
        bundle.Add(EmptyStar, AssetKind.Sprite, new Canvas(IconPainter.Size).Fill(star, gold.WithAlpha(0.9f)).Fill(Shape.Star(0.5f, 0.52f, 0.38f, 0.15f, 5), new Rgba(0.05f, 0.08f, 0.12f).WithAlpha(0.95f)).ToPng());
        bundle.Add(FullStar, AssetKind.Sprite, new Canvas(IconPainter.Size).FillGradient(star, gold.Mix(Rgba.White, 0.4f), gold).ToPng());
    }

    /// <summary>
    /// The daily bonus table the backend pays (data/economy.json <c>dailyBonus</c>), one entry per day as
    /// <see cref="DailyBonusConfig.Parse"/> reads it; an entry whose reward kind the game does not know fails the build.
    /// The economy bundle carries it as "dailybonus".
    /// </summary>
    public static byte[] DailyBonusTable(ContentSources sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        using var doc = sources.ReadJson(EconomyBundle.EconomyPath);
        if (!doc.RootElement.TryGetProperty("dailyBonus", out var days) || days.ValueKind != JsonValueKind.Array || days.GetArrayLength() == 0)
        {
            throw new InvalidDataException($"'{EconomyBundle.EconomyPath}' has no daily bonus days.");
        }
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            foreach (var day in days.EnumerateArray())
            {
                string type = day.GetProperty("rewardType").GetString() ?? "";
                if (!Enum.TryParse<RewardType>(type, ignoreCase: false, out _) || int.TryParse(type, out _))
                {
                    throw new InvalidDataException($"'{EconomyBundle.EconomyPath}': the daily bonus reward kind '{type}' is not one the game knows.");
                }
                json.WriteStartObject();
                json.WriteString("rewardType", type);
                json.WriteString("rewardName", day.GetProperty("rewardName").GetString() ?? "");
                json.WriteNumber("rewardCount", day.GetProperty("rewardCount").GetInt32());
                json.WriteBoolean("canBeDoubled", !day.TryGetProperty("canBeDoubled", out var doubled) || doubled.GetBoolean());
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return buffer.ToArray();
    }
}
