using Velthornix.Engine.Localization;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Startup;

[Collection("Backend statics")]
public sealed class StartScreenFirstFrameTests
{
    [Fact]
    public void The_start_screen_draws_its_logo_and_status_text_above_the_fade_from_its_first_frame()
    {
        using var host = new StartupHost();
        LocalizationManager.Package.LoadLanguage("English", """{"initialization": "Initialization"}""");
        // The scene before leaves the screen covered.
        UIGlobalScreenFade.FadeTo(1f);
        StartScreenBuilder.Register();
        SceneManager.LoadScene(Utilities.STARTING_SCENE);

        // The frame the switch happens in, then the start screen's first frame.
        host.Host.Step(StartupHost.Dt);
        host.Host.Step(StartupHost.Dt);

        Assert.Equal(Utilities.STARTING_SCENE, SceneManager.GetActiveScene().name);
        var screen = UIGlobalLoadingScreen.Instance!;
        var fade = UIGlobalScreenFade.Instance!;
        Assert.True(screen.isActiveAndEnabled);
        Assert.Equal(1f, screen.canvasGroup!.alpha);
        Assert.True(fade.canvasGroup!.alpha > 0.9f, "the fade has only begun to uncover the scene");
        // Children draw in order: the screen over the fade, its texts over its splash picture.
        Assert.True(screen.transform.GetSiblingIndex() > fade.transform.GetSiblingIndex());
        Assert.True(screen.currentSplash!.transform.GetSiblingIndex() < screen.label!.transform.parent!.GetSiblingIndex());
        Assert.Equal((GlobalOverlaysBuilder.LogoText, "Initialization"), (screen.label!.text, screen.loadingState!.text));
    }
}
