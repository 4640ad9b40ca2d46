using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Menus;

/// <summary>One scoreboard row: place, pilot, kills/deaths, points and efficiency of one ship.</summary>
/// <remarks>Each label is written only when its figure changes, so an open table at rest writes nothing.</remarks>
public class UIPlayerTableInfo : Behaviour
{
    /// <summary>The colour of the local pilot's name.</summary>
    public const string LocalNameColor = "#00D2FF";

    /// <summary>The place label.</summary>
    public Text? Number;

    /// <summary>The pilot's name label.</summary>
    public Text? player;

    /// <summary>The "kills/deaths" label.</summary>
    public Text? killsDeaths;

    /// <summary>The points label.</summary>
    public Text? EXPCR;

    /// <summary>The efficiency label, blended from red to green.</summary>
    public Text? eff;

    /// <summary>The ship shown.</summary>
    public SpaceShipNetworkBehaviour? photonPlayer;

    /// <summary>The row's place, from 1.</summary>
    public int playerNumber;

    private int _shownNumber = int.MinValue;
    private int _shownKills = int.MinValue;
    private int _shownDeaths = int.MinValue;
    private int _shownPoints = int.MinValue;
    private string? _shownRawName;
    private bool _shownLocal;

    /// <summary>Sets the ship and place and refreshes the texts.</summary>
    public void SetData(SpaceShipNetworkBehaviour ship, int number)
    {
        photonPlayer = ship;
        playerNumber = number;
        VisualUpdate();
    }

    /// <summary>The efficiency of <paramref name="kills"/> and <paramref name="deaths"/>: k / (k + d), 0 with neither.</summary>
    public static float Efficiency(int kills, int deaths) => kills + deaths == 0 ? 0f : kills / (float)(kills + deaths);

    /// <summary>Refreshes the texts from the ship; a row whose ship is gone is left as it is.</summary>
    public void VisualUpdate()
    {
        var ship = photonPlayer;
        if (ship is null || !ship)
        {
            return;
        }
        if (playerNumber != _shownNumber)
        {
            _shownNumber = playerNumber;
            Set(Number, playerNumber.ToString(CultureInfo.InvariantCulture));
        }
        var raw = ship.GetNickName();
        bool local = ship.isLocalPlayer;
        if (!string.Equals(raw, _shownRawName, StringComparison.Ordinal) || local != _shownLocal)
        {
            _shownRawName = raw;
            _shownLocal = local;
            var name = BattleNames.Nickname(raw);
            Set(player, local ? "<color=" + LocalNameColor + ">" + name + "</color>" : name);
        }
        int k = ship.kills;
        int d = ship.deaths;
        if (k != _shownKills || d != _shownDeaths)
        {
            _shownKills = k;
            _shownDeaths = d;
            Set(killsDeaths, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", k, d));
            float e = Efficiency(k, d);
            Set(eff, string.Format(CultureInfo.InvariantCulture, "{0}%", (e * 100f).ToString("F0", CultureInfo.InvariantCulture)));
            if (eff is not null)
            {
                eff.color = Color.Lerp(Color.red, Color.green, e);
            }
        }
        if (ship.points != _shownPoints)
        {
            _shownPoints = ship.points;
            Set(EXPCR, ship.points.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void Set(Text? label, string value)
    {
        if (label is not null)
        {
            label.text = value;
        }
    }
}
