using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Menus;

public sealed class UIGlobalRewardWindowTests : IDisposable
{
    private readonly ShellWorld _world = new();
    private readonly WorldLogSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Without_a_popup_the_rows_are_logged_in_one_line()
    {
        UIGlobalRewardWindow.ShowReward([new Reward("100 000 CR", null, RewardType.CR, 100000), new Reward("10", null, RewardType.REPAIRKIT, 10)]);

        var line = Assert.Single(_log.Entries, e => e.Source == nameof(UIGlobalRewardWindow));
        Assert.Contains("CR 100 000 CR", line.Text, StringComparison.Ordinal);
        Assert.Contains("REPAIRKIT 10", line.Text, StringComparison.Ordinal);
        Assert.Null(UIGlobalRewardWindow.Instance);
    }
}
