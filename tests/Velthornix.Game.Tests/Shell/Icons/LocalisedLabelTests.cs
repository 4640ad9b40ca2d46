/*
 * Checks labels that translate a term code into their Text, and a picture that picks its sprite by
 * language. Each test loads one language's terms, sets the component's fields and then steps a
 * frame, during which the component fills its target. Dynamic labels are afterwards changed
 * through SetValue, which updates the text without another frame.
 */
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Shell.Icons;

public class LocalisedLabelTests
{
    [Theory]
    [InlineData("rank", false, "Rank")]
    [InlineData("rank", true, "RANK")]
    [InlineData("no such term", false, "no such term")]
    [InlineData("no such term", true, "NO SUCH TERM")]
    public void A_label_shows_the_translation_or_else_the_term(string term, bool upper, string expected)
    {
        using var world = new ShellWorld();
        ShellWorld.Terms("English", """{"rank": "Rank"}""");
        var label = Label<UIStaticDescription>(term, upper);

        world.Step();

        Assert.Equal(expected, label.GetComponent<Text>()!.text);
        // The description holds the translation in its own case even when the shown text is
        // upper-cased, and stays empty when the term is missing.
        Assert.Equal(term == "rank" ? "Rank" : "", label.description);
    }

    /// <summary>
    /// The text is label, separator, a space or line break, then value, with trailing white space
    /// cut. An empty value thus turns "Rank: " into "Rank:", and "  x  " keeps its leading spaces
    /// only. Upper-casing touches the label, not the value: "v" stays "v".
    /// </summary>
    [Theory]
    [InlineData(":", false, false, "V", "Rank: V")]
    [InlineData(":", true, false, "V", "Rank:\nV")]
    [InlineData(":", false, true, "v", "RANK: v")]
    [InlineData("", false, false, "12", "Rank 12")]
    [InlineData(":", false, false, "", "Rank:")]
    [InlineData(" - ", true, false, "  x  ", "Rank - \n  x")]
    public void A_dynamic_label_joins_label_separator_and_value(string separator, bool newLine, bool upper, string value, string expected)
    {
        using var world = new ShellWorld();
        ShellWorld.Terms("English", """{"rank": "Rank"}""");
        var label = Label<UIDynamicDescriptionLoader>("rank", upper);
        label.separator = separator;
        label.valueOnNewLine = newLine;
        world.Step();
        // Until SetValue is called, the literal word "value" stands in the value's place.
        string initial = (upper ? "RANK" : "Rank") + separator + (newLine ? "\n" : " ") + "value";
        Assert.Equal(initial, label.currentText!.text);

        label.SetValue(value);

        Assert.Equal(expected, label.currentText.text);
        // The stored value is the untrimmed input; only the displayed text loses its trailing
        // spaces.
        Assert.Equal(value, label.labelValue);
    }

    [Fact]
    public void A_label_fills_the_text_it_is_given_rather_than_its_own()
    {
        using var world = new ShellWorld();
        ShellWorld.Terms("Russian", """{"rank": "Ранг"}""");
        var label = Label<UIDescriptionLoader>("rank", true);
        var other = ShellWorld.Add<Text>("other");
        label.currentText = other;

        world.Step();

        Assert.Equal("РАНГ", other.text);
        // The label's own Text must stay untouched once another target is assigned.
        Assert.Equal("", label.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// German has no sprite of its own and falls back to "any".
    /// </summary>
    [Theory]
    [InlineData("Russian", "rus")]
    [InlineData("English", "eng")]
    [InlineData("German", "any")]
    public void A_localised_picture_follows_the_current_language(string language, string expected)
    {
        using var world = new ShellWorld();
        ShellWorld.Terms(language, "{}");
        var picture = ShellWorld.Add<UISpiteLocale>("flag");
        picture.currentText = picture.gameObject.AddComponent<Image>();
        picture.eng = ShellWorld.NewSprite("eng");
        picture.rus = ShellWorld.NewSprite("rus");
        picture.any = ShellWorld.NewSprite("any");

        world.Step();

        Assert.Equal(expected, ((Sprite)picture.currentText.sprite!).name);
    }

    /// <summary>
    /// Sets the term and case before the caller's first step, because that step is when the text is
    /// filled in.
    /// </summary>
    private static T Label<T>(string term, bool upper) where T : UIDescriptionLoader, new()
    {
        var go = new GameObject("label");
        go.AddComponent<Text>();
        var label = go.AddComponent<T>();
        label.descriptionCode = term;
        label.upperText = upper;
        return label;
    }
}
