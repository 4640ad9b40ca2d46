/*
 * Checks that UIInfoWindow.Instance belongs to the first window and is cleared only by that one's
 * destruction, and that a submit window confirms only after Init has given it an action.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

public sealed class OldWindowTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_information_window_registers_and_a_later_one_stays_idle()
    {
        var first = new GameObject("info").AddComponent<UIInfoWindow>();
        var second = new GameObject("info 2").AddComponent<UIInfoWindow>();
        Assert.Same(first, UIInfoWindow.Instance);
        // Destroying the idle window must not clear a registration that belongs to the first.
        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Same(first, UIInfoWindow.Instance);
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(UIInfoWindow.Instance);
    }

    [Fact]
    public void The_submit_window_runs_its_action_once_per_confirm_and_refuses_to_confirm_without_one()
    {
        var window = new GameObject("submit").AddComponent<UISubmitWindow>();
        // Init has not run yet, so there is no action to confirm.
        Assert.Throws<InvalidOperationException>(window.Submit);
        int runs = 0;
        window.Init("sell the ship?", () => runs++);
        window.Submit();
        // A count of exactly 1 also shows that Init stores the action without running it.
        Assert.Equal(1, runs);
    }
}
