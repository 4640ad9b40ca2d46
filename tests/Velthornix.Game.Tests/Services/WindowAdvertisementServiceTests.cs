/*
 * Checks when WindowAdvertisementService lets a card be skipped, when it ends and what it answers.
 * Each test case gets its own host, initialised service and result list; time passes only as
 * frames are stepped, so the waits are exact sums of frame lengths.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Timing;
using Velthornix.Game.Services;

namespace Velthornix.Game.Tests.Services;

public sealed class WindowAdvertisementServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly WindowAdvertisementService _ads = new() { Duration = 8f, SkipAfter = 3f };
    private readonly List<ShowResult> _results = new();

    public WindowAdvertisementServiceTests() => _ads.Initialize("game");

    public void Dispose() => _host.Dispose();

    private static AdvertisementCard Card() => EngineObject.FindObjectOfType<AdvertisementCard>()!;

    [Fact]
    public void A_skippable_card_can_be_skipped_only_after_its_wait()
    {
        _ads.Show("video", _results.Add);
        Assert.False(_ads.IsReady("video"));
        // Ten frames make 1 second, short of the 3 in SkipAfter, so this Skip is ignored; 25 more
        // make 3.5 seconds and the next one counts.
        _host.StepFrames(10, 0.1f);
        Card().Skip();
        Assert.Empty(_results);
        _host.StepFrames(25, 0.1f);
        Card().Skip();
        Assert.Equal(new[] { ShowResult.Skipped }, _results);
        _host.Step();
        Assert.Null(EngineObject.FindObjectOfType<AdvertisementCard>());
        Assert.True(_ads.IsReady("video"));
    }

    [Fact]
    public void A_rewarded_card_runs_to_the_end_on_unscaled_time()
    {
        // With scaled time stopped, a card that counted scaled seconds would never finish.
        Time.timeScale = 0f;
        _ads.Show("rewardedVideo", _results.Add);
        // After 5 seconds an ordinary card could be skipped, but a rewarded one cannot. The next
        // 40 frames bring 9 seconds, past the Duration of 8.
        _host.StepFrames(50, 0.1f);
        Card().Skip();
        Assert.Empty(_results);
        _host.StepFrames(40, 0.1f);
        Assert.Equal(new[] { ShowResult.Finished }, _results);
    }

    [Fact]
    public void A_second_show_fails_and_a_removed_card_still_answers()
    {
        _ads.Show("rewardedVideo", _results.Add);
        _ads.Show("rewardedVideo", _results.Add);
        Assert.Equal(new[] { ShowResult.Failed }, _results);
        // Removing the card from outside must still answer the first caller, whose callback would
        // otherwise never run.
        EngineObject.Destroy(Card().gameObject);
        _host.Step();
        Assert.Equal(new[] { ShowResult.Failed, ShowResult.Failed }, _results);
    }

    [Fact]
    public void Nothing_is_ready_before_initialisation()
    {
        var fresh = new WindowAdvertisementService();
        Assert.False(fresh.IsReady("video"));
        fresh.Show("video", _results.Add);
        Assert.Equal(new[] { ShowResult.Failed }, _results);
    }
}
