/*
 * Follows a notification from the server's PushQueue to a handler on the LocalPushService. A
 * PushMailboxPoller component asks the in-process PlatformServer over HTTP and hands what it finds
 * to the push service, while Lockstep steps the frames. The device id has to be read from the push
 * service before posting, because the queue is addressed by it.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Services;
using Velthornix.Services.Backend;
using Velthornix.Services.Platform;

namespace Velthornix.Game.Tests.Services;

public sealed class PushMailboxPollerTests
{
    [Fact]
    public async Task Notifications_posted_for_this_device_arrive_through_the_push_service_once()
    {
        var home = Path.Combine(Path.GetTempPath(), "vx-push-" + Guid.NewGuid().ToString("N"));
        var queue = new PushQueue();
        await using var server = await PlatformServer.StartAsync(new PlatformOptions
        {
            DataDirectory = home,
            Codes = new LocalIdentityCodes(TimeProvider.System, TimeSpan.FromMinutes(1)),
            Push = queue,
        });
        using var host = new HeadlessHost();
        var push = new LocalPushService(null);
        string device = "";
        push.IdsAvailable((id, _) => device = id);
        var received = new List<string>();
        push.NotificationReceived += n => received.Add(n["battleId"]);

        var poller = new GameObject("push").AddComponent<PushMailboxPoller>();
        poller.push = push;
        poller.pushUrl = server.Address.AbsoluteUri;
        poller.interval = 0.5f;
        queue.Post(device, new Dictionary<string, string> { ["battleId"] = "b-7" });

        // At 0.05 seconds a frame, the 30 extra frames below cover 1.5 seconds, or three polling
        // intervals of 0.5.
        var steps = new Lockstep(0.05f, host);
        steps.Eventually("the notification arrives", () => received.Count > 0);
        steps.RunFrames(30); // more polls: nothing is delivered twice
        Assert.Equal(new[] { "b-7" }, received);
        Directory.Delete(home, true);
    }
}
