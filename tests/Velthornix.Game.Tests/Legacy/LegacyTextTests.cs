/*
 * Pins down how peer and server texts are cleaned and cut before display, by comparing each result
 * with the same rich-text escape applied to the text that should survive.
 */
using Velthornix.Game.Legacy;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>Peer and server texts on the legacy screens: control characters dropped, cut, escaped once for rich text.</summary>
public sealed class LegacyTextTests
{
    [Theory]
    [InlineData("Pilot\u0007Name\n", "PilotName")]
    [InlineData("<b>Bold</b>", "<b>Bold</b>")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx")]
    [InlineData("", "")]
    public void A_pilot_name_loses_control_characters_is_cut_at_24_and_is_escaped(string name, string kept)
    {
        Assert.Equal(Velthornix.Engine.UI.RichText.Escape(kept), LegacyText.PilotName(name));
    }

    [Fact]
    public void A_server_text_is_cut_at_200_characters_before_escaping()
    {
        // The text has 243 characters and the tag sits at 190 to 192, inside the 200-character
        // cut, so it must come out escaped.
        string text = new string('a', 190) + "<i>" + new string('b', 50);
        string shown = LegacyText.ServerText(text);
        Assert.Equal(Velthornix.Engine.UI.RichText.Escape(text[..LegacyText.ServerTextLimit]), shown);
        Assert.Equal(shown, LegacyText.ServerText(text));
    }
}
