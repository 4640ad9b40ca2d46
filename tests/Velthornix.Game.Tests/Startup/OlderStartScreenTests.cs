/*
 * Checks that the start screen's interface steps do not hold up the chain when the objects they
 * would show are missing. Each test creates a bare StartScreenUIManager and passes it a callback,
 * which has to run for the chain to go on.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Shell.Startup;

namespace Velthornix.Game.Tests.Startup;

public sealed class OlderStartScreenTests
{
    [Fact]
    public void A_start_screen_without_splash_passes_its_first_interface_step_at_once()
    {
        using var host = new HeadlessHost();
        var ui = new GameObject("UI").AddComponent<StartScreenUIManager>();
        bool continued = false;
        // No frame is stepped before the assertion, so the callback must run inside the call and
        // not from a coroutine that starts waiting.
        ui.StartUI(() => continued = true);
        Assert.True(continued);
    }

    [Fact]
    public void Without_panels_the_information_and_topic_steps_hand_on_at_once()
    {
        using var host = new HeadlessHost();
        var ui = new GameObject("UI").AddComponent<StartScreenUIManager>();
        int continued = 0;
        ui.HideInfoForPlayer(() => continued++);
        // The half second passed here must not delay the callback either.
        ui.HidePushNotificationSettings(0.5f, () => continued++);
        Assert.Equal(2, continued);
    }
}
