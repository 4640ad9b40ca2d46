using Velthornix.Content.Imaging;
using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Canvas = Velthornix.Content.Imaging.Canvas;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Content.Bundles;

/// <summary>
/// The bundle "ui": pictures and templates of the hangar's windows, drawn from shapes. One flag per language of the
/// term tables ("flag-" and the language's name), the two pilot licence logos, a ring for gauges, the leaderboard row
/// template "leaderboard-row", and the list and log templates of <see cref="UiListTemplates"/>.
/// </summary>
public sealed class UiBundle : IBundleSource
{
    /// <summary>The bundle's name.</summary>
    public const string Name = "ui";

    /// <summary>The flag of a language, by the language's name.</summary>
    public static string FlagName(string language) => "flag-" + language;

    /// <summary>The basic licence's logo.</summary>
    public const string BasicLicenseLogo = "license-basic";

    /// <summary>A white ring, for radial gauges.</summary>
    public const string Ring = "ring";

    /// <summary>The advanced licence's logo.</summary>
    public const string AdvancedLicenseLogo = "license-advanced";

    private static readonly Rgba s_white = new(0.96f, 0.96f, 0.96f);
    private static readonly Rgba s_blue = new(0.0f, 0.22f, 0.65f);
    private static readonly Rgba s_red = new(0.84f, 0.12f, 0.15f);
    private static readonly Rgba s_cyan = new(0.2f, 0.9f, 1f);
    private static readonly Rgba s_gold = new(1f, 0.82f, 0.3f);

    /// <inheritdoc />
    public string BundleName => Name;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        foreach (var path in sources.In(LocalizationBundle.SourceFolder).Where(p => p.EndsWith(".json", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var table = LocalizationTable.Read(sources.ReadJson(path), path);
            bundle.Add(FlagName(table.Language), AssetKind.Sprite, Flag(table.Code).ToPng());
        }
        bundle.Add(BasicLicenseLogo, AssetKind.Sprite, Logo(s_cyan, stars: 1).ToPng());
        bundle.Add(AdvancedLicenseLogo, AssetKind.Sprite, Logo(s_gold, stars: 3).ToPng());
        UiListTemplates.Add(bundle);
        UiWindowButtonTemplates.Add(bundle);
        bundle.Add(Ring, AssetKind.Sprite, new Canvas(IconPainter.Size).Fill(Shape.Ring(0.5f, 0.5f, 0.48f, 0.36f), Rgba.White).ToPng());
        bundle.Add(HangarCommunityBuilder.RowTemplatePath[(Name.Length + 1)..], AssetKind.Template, new ContentTemplates().Write(LeaderboardRow));
    }

    // One leaderboard row: the deep fill, the six columns, the place colours.
    private static GameObject LeaderboardRow()
    {
        var root = new GameObject("leaderboard-row");
        var rect = RectTransform.Of(root);
        rect.sizeDelta = HangarCommunityBuilder.RowSize;
        root.AddComponent<LayoutElement>().preferredHeight = HangarCommunityBuilder.RowSize.Y;
        var background = root.AddComponent<Image>();
        background.color = UiLook.PanelDeep;
        var row = root.AddComponent<UIBattleStatisticTopEntity>();
        row.background = background;
        var texts = HangarCommunityBuilder.RowTexts(rect, UiLook.BodySize, UiLook.Text, bold: false);
        (row.numberText, row.nameText, row.battlesText, row.winsText, row.killsText, row.bountyText) = (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);
        row.bountyText.color = UiLook.CRY;
        row.numberText.fontStyle = FontStyle.Bold;
        row.firstPlaceBackgroundColor = HangarCommunityBuilder.FirstPlace;
        row.secondPlaceBackgroundColor = HangarCommunityBuilder.SecondPlace;
        row.thirdPlaceColor = HangarCommunityBuilder.ThirdPlace;
        return root;
    }

    // A language's flag: three bands for Russian, a cross for English, and a plain plate with a ring for any other.
    private static Canvas Flag(string code)
    {
        var canvas = new Canvas(IconPainter.Size);
        switch (code)
        {
            case "ru":
                canvas.Fill(Shape.RoundedRect(0f, 0f, 1f, 0.34f, 0f), s_white);
                canvas.Fill(Shape.RoundedRect(0f, 0.33f, 1f, 0.34f, 0f), s_blue);
                canvas.Fill(Shape.RoundedRect(0f, 0.66f, 1f, 0.34f, 0f), s_red);
                break;
            case "en":
                canvas.Fill(Shape.RoundedRect(0f, 0f, 1f, 1f, 0f), s_white);
                canvas.Fill(Shape.RoundedRect(0.41f, 0f, 0.18f, 1f, 0f).Or(Shape.RoundedRect(0f, 0.41f, 1f, 0.18f, 0f)), s_red);
                break;
            default:
                canvas.Fill(Shape.RoundedRect(0f, 0f, 1f, 1f, 0f), s_blue);
                canvas.Fill(Shape.Ring(0.5f, 0.5f, 0.3f, 0.22f), s_white);
                break;
        }
        return canvas;
    }

    // A licence logo: a shield with a wing bar and its stars.
    private static Canvas Logo(Rgba accent, int stars)
    {
        var canvas = IconPainter.Plate(accent);
        var shield = Shape.Polygon(new(0.3f, 0.22f), new(0.7f, 0.22f), new(0.7f, 0.55f), new(0.5f, 0.8f), new(0.3f, 0.55f));
        canvas.FillGradient(shield, accent.Mix(Rgba.White, 0.35f), accent);
        canvas.Fill(Shape.RoundedRect(0.14f, 0.36f, 0.72f, 0.07f, 0.03f), accent.Mix(Rgba.White, 0.6f));
        for (int i = 0; i < stars; i++)
        {
            float x = 0.5f + (i - (stars - 1) / 2f) * 0.12f;
            canvas.Fill(Shape.Star(x, 0.5f, 0.05f, 0.02f, 5), new Rgba(0.05f, 0.08f, 0.12f));
        }
        return canvas;
    }
}
