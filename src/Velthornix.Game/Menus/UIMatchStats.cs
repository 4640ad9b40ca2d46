using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Match.Older;

namespace Velthornix.Game.Menus;

/// <summary>The older match server's team-kills line "first : second"; idle without that server's level manager.</summary>
public class UIMatchStats : Behaviour
{
    /// <summary>The line.</summary>
    public Text? mathcLabel;

    /// <summary>The first team's kills last shown.</summary>
    public float oldFirstTeamKills;

    /// <summary>The second team's kills last shown.</summary>
    public float oldSecondTeamKills;

    /// <inheritdoc />
    protected override void Update()
    {
        if (LevelManager.Instance is not { } level || !level)
        {
            return;
        }
        float first = level.firstTeamKills;
        float second = level.secondTeamKills;
        if (first == oldFirstTeamKills && second == oldSecondTeamKills)
        {
            return;
        }
        oldFirstTeamKills = first;
        oldSecondTeamKills = second;
        if (mathcLabel is not null)
        {
            mathcLabel.text = string.Format(CultureInfo.InvariantCulture, "{0} : {1}", level.firstTeamKills, level.secondTeamKills);
        }
    }
}
