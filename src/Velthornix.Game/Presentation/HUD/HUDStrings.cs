using System.Globalization;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Match;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>Texts the HUD builds: names from the room or the catalogue made safe for rich text, terms and rewards.</summary>
public static class HUDStrings
{
    /// <summary>
    /// A name from another player, the room or the catalogue as it may enter rich text: control characters dropped,
    /// cut to 24 units, then escaped so no tag in it takes effect.
    /// </summary>
    public static string SafeName(string? raw) => RichText.Escape(RoomValues.CleanNickName(raw ?? ""));

    /// <summary>The current language's text of <paramref name="term"/>; "" without one.</summary>
    public static string Term(string term) => LocalizationManager.GetTermTranslation(term);

    /// <summary>
    /// The reward line "{sign}{exp}EXP {sign}{cr}CR", each number with its own sign: "+" for 0 and above, "-" below
    /// ("+50EXP +120CR", "-20EXP +0CR").
    /// </summary>
    public static string RewardLine(int exp, int cr) => Signed(exp) + "EXP " + Signed(cr) + "CR";

    private static string Signed(int value) =>
        (value < 0 ? "-" : "+") + Math.Abs((long)value).ToString(CultureInfo.InvariantCulture);
}
