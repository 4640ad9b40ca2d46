using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Menus;

/// <summary>
/// One leaderboard row: place, name, battles, wins, kills and bounty; the first three places colour the background.
/// The name is a peer's text: shown literally, without control characters, cut at 24 characters.
/// </summary>
public class UIBattleStatisticTopEntity : Behaviour, IDisplayable<UIBattleStatisticTopData>
{
    private static readonly CultureInfo s_ru = CultureInfo.GetCultureInfo("ru");

    /// <summary>The row's background.</summary>
    public Image? background;

    /// <summary>The place.</summary>
    public Text? numberText;

    /// <summary>The pilot's name.</summary>
    public Text? nameText;

    /// <summary>Battles.</summary>
    public Text? battlesText;

    /// <summary>Wins.</summary>
    public Text? winsText;

    /// <summary>Kills.</summary>
    public Text? killsText;

    /// <summary>The bounty.</summary>
    public Text? bountyText;

    /// <summary>The first place's background.</summary>
    public Color firstPlaceBackgroundColor;

    /// <summary>The second place's background.</summary>
    public Color secondPlaceBackgroundColor;

    /// <summary>The third place's background.</summary>
    public Color thirdPlaceColor;

    /// <summary>Shows <paramref name="data"/>.</summary>
    /// <exception cref="InvalidOperationException">A component is missing ("... component is null", in field order), or "Selected data is null".</exception>
    public void Display(UIBattleStatisticTopData data)
    {
        var back = Require(background, "Background image component is null");
        var number = Require(numberText, "Number text component is null");
        var name = Require(nameText, "Name text component is null");
        var battles = Require(battlesText, "Battles text component is null");
        var wins = Require(winsText, "Wins text component is null");
        var kills = Require(killsText, "Kills text component is null");
        var bounty = Require(bountyText, "Bounty text component is null");
        if (data is null)
        {
            throw new InvalidOperationException("Selected data is null");
        }
        switch (data.number)
        {
            case 1: back.color = firstPlaceBackgroundColor; break;
            case 2: back.color = secondPlaceBackgroundColor; break;
            case 3: back.color = thirdPlaceColor; break;
        }
        number.text = data.number.ToString("N0", s_ru);
        name.text = BattleNames.Nickname(data.name);
        battles.text = data.battles.ToString("N0", s_ru);
        wins.text = data.wins.ToString("N0", s_ru);
        kills.text = data.kills.ToString("N0", s_ru);
        bounty.text = data.bounty ?? "";
    }

    private static T Require<T>(T? component, string message)
        where T : Component => component is not null && component ? component : throw new InvalidOperationException(message);
}
