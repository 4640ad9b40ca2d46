/*
 * Checks the queue that carries actions from other threads into a world's frame: posting only
 * stores an action, and Step runs what was waiting when it began. Order per posting thread, late
 * posts and throwing actions are covered.
 */
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Tests.Hosting;

public sealed class MainThreadQueueTests
{
    [Fact]
    public async Task Actions_posted_from_other_threads_run_in_order_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var seen = new List<int>();
        var posts = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Encodes thread and position, so 3042 / 1000 gives back thread 3. The local copy
                // matters: the lambda would otherwise capture the shared loop variable i.
                int v = t * 1000 + i;
                host.World.MainThread.Post(() => seen.Add(v));
            }
        }));
        await Task.WhenAll(posts);
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(400, seen.Count);
        // Per posting thread, the order is kept.
        for (int t = 0; t < 4; t++)
        {
            var mine = seen.Where(v => v / 1000 == t).ToList();
            Assert.Equal(mine.OrderBy(v => v), mine);
        }
    }

    [Fact]
    public void Actions_posted_while_draining_wait_for_the_next_frame_and_failures_are_contained()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        host.World.MainThread.Post(() =>
        {
            seen.Add("first");
            host.World.MainThread.Post(() => seen.Add("later"));
        });
        // Sits between two good actions, so "second" being seen shows that draining goes on after
        // the exception.
        host.World.MainThread.Post(() => throw new InvalidOperationException("expected"));
        host.World.MainThread.Post(() => seen.Add("second"));
        host.Step();
        Assert.Equal(new[] { "first", "second" }, seen);
        host.Step();
        Assert.Equal(new[] { "first", "second", "later" }, seen);
    }
}
