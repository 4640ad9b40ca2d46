using System.Text.Json;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Timing;
using Velthornix.Engine.Web;

namespace Velthornix.Game.Services;

/// <summary>
/// Collects this device's notifications from the local push service's mailbox every few seconds and delivers them
/// through the push service, as the platform would. At most one request is in flight.
/// </summary>
public sealed class PushMailboxPoller : Behaviour
{
    private static readonly Logger s_log = Log.For(nameof(PushMailboxPoller));
    private HttpRequest? _pending;
    private float _nextPoll;

    /// <summary>The push service's base address (the platform stand-ins).</summary>
    public string pushUrl = "";

    /// <summary>Seconds of real time between two collections.</summary>
    public float interval = 5f;

    /// <summary>The service that delivers what arrives; the local push service of the run when null.</summary>
    public LocalPushService? push;

    protected override void Update()
    {
        var service = push ?? PlatformServices.Push as LocalPushService;
        if (service is null || pushUrl.Length == 0 || _pending is not null || Time.realtimeSinceStartup < _nextPoll)
        {
            return;
        }
        _nextPoll = Time.realtimeSinceStartup + interval;
        service.IdsAvailable((userId, _) =>
        {
            if (string.IsNullOrEmpty(userId))
            {
                return;
            }
            var request = HttpRequest.Get(pushUrl.TrimEnd('/') + "/push/" + Uri.EscapeDataString(userId));
            _pending = request;
            request.completed += _ =>
            {
                _pending = null;
                if (request.error.Length > 0 || !this)
                {
                    return;
                }
                Deliver(service, request.text);
            };
        });
    }

    private static void Deliver(LocalPushService service, string json)
    {
        List<Dictionary<string, string>>? notifications;
        try
        {
            notifications = JsonSerializer.Deserialize<List<Dictionary<string, string>>>(json);
        }
        catch (JsonException)
        {
            s_log.Warning("The push mailbox answered something that is not a list of notifications.");
            return;
        }
        foreach (var n in notifications ?? [])
        {
            service.Deliver(n);
        }
    }
}
