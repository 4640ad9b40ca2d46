/*
 * Builds small screens with the Screens helpers inside a headless UiHost and checks their layout
 * and their answer to the pointer. A test creates its host first, builds from the canvas down, and
 * then has the host step frames so that clicks and fades can take effect. Results are read from
 * the engine's own objects: world rectangles, the toggle's state and the canvas group's alpha.
 */
using System.Numerics;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.ScreenBuilder;

namespace Velthornix.Game.Tests.Shell.UI;

public sealed class ScreenBuilderTests
{
    [Fact]
    public void A_list_of_buttons_stacks_from_the_top_and_each_button_answers_the_pointer()
    {
        using var host = new UiHost();
        var canvas = Screens.Canvas("screen", 0);
        var fill = Screens.Panel(canvas, "Panel", new Vector2(600f, 500f));
        var title = Screens.Title(Screens.Place(fill, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(560f, 60f)), "Hangar");
        var listRect = Screens.Place(fill, "List", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(400f, 360f));
        Screens.List(listRect, spacing: 20f);
        var pressed = new List<string>();
        // The lambda captures its own n, so a press records the name of the button that was hit
        // and no other.
        var buttons = new[] { "play", "store", "settings" }
            .Select(n => Screens.Button(listRect, n, n, new Vector2(400f, 80f), () => pressed.Add(n), out _))
            .ToArray();
        // No frame has been stepped yet, so the layout is run by hand before the rectangles are
        // read.
        UISystem.Current.UpdateLayout();

        Assert.Equal("HANGAR", title.text);
        var tops = buttons.Select(b => RectTransform.Of(b.gameObject).GetWorldRect().yMax).ToArray();
        // Neighbouring tops lie one height plus one gap apart, 80 + 20 = 100. The three buttons
        // need 280 of the list's 360 units, so stretching or centring them would show here or in
        // the top check below.
        Assert.Equal(100f, tops[0] - tops[1], 2);
        Assert.Equal(100f, tops[1] - tops[2], 2);
        Assert.Equal(RectTransform.Of(listRect.gameObject).GetWorldRect().yMax, tops[0], 2);

        host.Click(buttons[1]);
        Assert.Equal(new[] { "store" }, pressed);
    }

    [Fact]
    public void A_toggle_row_checks_and_fade_clips_drive_the_group()
    {
        using var host = new UiHost();
        var canvas = Screens.Canvas("screen", 0);
        var toggle = Screens.Toggle(Screens.Place(canvas, "Toggle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f)), "Do not show again");
        Assert.False(toggle.isOn);
        host.Click(toggle);
        Assert.True(toggle.isOn);

        var faded = Screens.Fill(canvas, "Faded");
        var clips = Screens.FadeClips(faded, 0.25f);
        var group = faded.gameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.alpha);
        clips.Play("show");
        // Twice the clip's 0.25 seconds, so the fade has ended when alpha is read.
        host.Run(0.5f);
        Assert.Equal(1f, group.alpha, 3);
    }
}
