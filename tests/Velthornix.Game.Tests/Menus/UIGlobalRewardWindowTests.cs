/*
 * Checks the global reward popup in both of its modes. With the overlays built, ShowReward turns a
 * list of rewards into rows under the popup's content, which the tests read back through Rows;
 * with no popup instance, the same static call writes the rewards to the log instead. xUnit
 * constructs the class anew for each test, so each starts with its own world and log sink.
 */
using Velthornix.Engine.Maths;
using Velthornix.Game.Backend;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.UI;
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
    public void Each_popup_shows_exactly_its_rewards_in_order_in_their_colours()
    {
        GlobalOverlaysBuilder.Build();
        var popup = UIGlobalRewardWindow.Instance!;
        Assert.False(popup.rewardReference!.gameObject.activeSelf);

        // The row text is the reward's first argument as given, and the glow colour follows the
        // RewardType, so CR gets plain white.
        UIGlobalRewardWindow.ShowReward([new Reward("5 CRY", null, RewardType.CRY, 5), new Reward("10 Repair kit", null, RewardType.REPAIRKIT, 10), new Reward("100 CR", null, RewardType.CR, 100)]);
        _world.Step(4);
        Assert.True(popup.isOpen);
        Assert.Equal(["5 CRY", "10 Repair kit", "100 CR"], Rows(popup).Select(r => r.itemName!.text));
        Assert.Equal([new Color(0f, 0.8f, 1f, 1f), new Color(0f, 0.6f, 1f, 1f), Color.white], Rows(popup).Select(r => r.glow!.color));

        // Shown while the popup is still open: the three earlier rows must give way to this one,
        // not stay above it.
        UIGlobalRewardWindow.ShowReward([new Reward("1 000 EXP", null, RewardType.EXP, 1000)]);
        _world.Step();
        Assert.Equal(["1 000 EXP"], Rows(popup).Select(r => r.itemName!.text));

        // Closing first proves that the empty list below opens the popup by itself, with no rows.
        UIGlobalRewardWindow.Hide();
        _world.Step(4);
        Assert.False(popup.isOpen);
        UIGlobalRewardWindow.ShowReward([]);
        _world.Step(4);
        Assert.True(popup.isOpen);
        Assert.Empty(Rows(popup));
    }

    // The rows standing under the popup's content, the template aside.
    private static List<UIGlobalRewardWindowItem> Rows(UIGlobalRewardWindow popup) =>
        popup.contentRect!.GetComponentsInChildren<UIGlobalRewardWindowItem>(true).Where(r => r != popup.rewardReference && r.gameObject.activeSelf).ToList();

    [Fact]
    public void Without_a_popup_the_rows_are_logged_in_one_line()
    {
        // Each logged reward is its type followed by its text, hence "CR 100 000 CR" with CR twice
        // and "REPAIRKIT 10" from the bare text "10".
        UIGlobalRewardWindow.ShowReward([new Reward("100 000 CR", null, RewardType.CR, 100000), new Reward("10", null, RewardType.REPAIRKIT, 10)]);

        var line = Assert.Single(_log.Entries, e => e.Source == nameof(UIGlobalRewardWindow));
        Assert.Contains("CR 100 000 CR", line.Text, StringComparison.Ordinal);
        Assert.Contains("REPAIRKIT 10", line.Text, StringComparison.Ordinal);
        Assert.Null(UIGlobalRewardWindow.Instance);
    }
}
