using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Engine.Web;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Backend;

/// <summary>
/// Sends one HTTP request at a time per call and watches it in a routine of this component: the request fails with
/// "Request timeout" when it is still pending more than 30 s after it started, is checked every 0.2 s, and a failed
/// answer becomes an exception whose message is the server's error text.
/// </summary>
/// <remarks>
/// Main thread only. Destroying the component ends every pending request silently (no callback runs). Nothing here
/// retries: a failure goes once to the error callback.
/// </remarks>
public class HttpTransport : Behaviour
{
    /// <summary>The message of a request that got no answer in time.</summary>
    public const string RequestTimeout = "Request timeout";

    /// <summary>Seconds a request may stay pending.</summary>
    public const float TimeoutSeconds = 30f;

    /// <summary>Seconds between two checks of a pending request.</summary>
    public const float PollSeconds = 0.2f;

    private static readonly Logger s_log = Log.For(nameof(HttpTransport));
    private static readonly WorldLocal<int> s_pending = new();

    private int _running;
    private EngineWorld? _world;

    /// <summary>
    /// Requests of this world whose routine has not handed them on yet (waits and polls included); a routine
    /// stopped with its component is no longer counted once the component is destroyed.
    /// </summary>
    public static int PendingRequests => s_pending.Value;

    /// <summary>Starts a GET with no extra headers.</summary>
    public void StartRequestProcess(string url, Action<Exception>? errorCallback, Action<HttpRequest>? processCallback, Action<HttpRequest>? completeCallback) =>
        Run(HttpRequest.Get(url), errorCallback, processCallback, completeCallback);

    /// <summary>Starts a GET with the given headers.</summary>
    public void StartRequestProcess(string url, IReadOnlyDictionary<string, string> headers, Action<Exception>? errorCallback, Action<HttpRequest>? processCallback, Action<HttpRequest>? completeCallback) =>
        Run(HttpRequest.Get(url, headers), errorCallback, processCallback, completeCallback);

    /// <summary>Starts a POST of the form with the form's own header set.</summary>
    public void StartRequestProcess(string url, WebForm form, Action<Exception>? errorCallback, Action<HttpRequest>? processCallback, Action<HttpRequest>? completeCallback) =>
        Run(HttpRequest.Post(url, form), errorCallback, processCallback, completeCallback);

    /// <summary>Starts a POST of the form's encoded data with exactly the given headers.</summary>
    public void StartRequestProcess(string url, WebForm form, IReadOnlyDictionary<string, string> headers, Action<Exception>? errorCallback, Action<HttpRequest>? processCallback, Action<HttpRequest>? completeCallback) =>
        Run(HttpRequest.Post(url, form, headers), errorCallback, processCallback, completeCallback);

    /// <summary>
    /// The request routine. The start time is the engine's real time since start; a pending request fails once that
    /// time is more than 30 s past the start, at the first check after it. A finished request is handed on 0.2 s after it
    /// was first seen done.
    /// </summary>
    /// <remarks>
    /// The waits are in real time, so a paused game (time scale 0) does not hold backend answers back.
    /// </remarks>
    public IEnumerator RequestProcessor(HttpRequest request, Action<Exception>? errorCallback, Action<HttpRequest>? processCallback, Action<HttpRequest>? completeCallback)
    {
        float t0 = Time.realtimeSinceStartup;
        while (!request.isDone)
        {
            if (Time.realtimeSinceStartup > t0 + TimeoutSeconds)
            {
                request.Dispose();
                errorCallback?.Invoke(new Exception(RequestTimeout));
                yield break;
            }
            processCallback?.Invoke(request);
            yield return new WaitForSecondsRealtime(PollSeconds);
        }
        processCallback?.Invoke(request);
        yield return new WaitForSecondsRealtime(PollSeconds);

        if (string.IsNullOrEmpty(request.error))
        {
            completeCallback?.Invoke(request);
            yield break;
        }

        string message = request.error;
        if (BackendJson.TryDecode<HttpError>(request.text, out var body, out string reason))
        {
            if (body!.error is not null)
            {
                message = body.error;
            }
        }
        else
        {
            s_log.Warning($"Failed answer from {Describe(request)} has no error record ({reason}); keeping '{request.error}'.");
        }
        request.Dispose();
        errorCallback?.Invoke(new Exception(message));
    }

    /// <summary>The method and path of a request, without its query, for log lines.</summary>
    protected static string Describe(HttpRequest request)
    {
        int query = request.url.IndexOf('?', StringComparison.Ordinal);
        return request.method + " " + (query >= 0 ? request.url[..query] : request.url);
    }

    private void Run(HttpRequest request, Action<Exception>? errorCallback, Action<HttpRequest>? processCallback, Action<HttpRequest>? completeCallback)
    {
        _world ??= EngineWorld.Current;
        StartCoroutine(Counted(RequestProcessor(request, errorCallback, processCallback, completeCallback)));
    }

    private IEnumerator Counted(IEnumerator routine)
    {
        Count(+1);
        try
        {
            while (routine.MoveNext())
            {
                yield return routine.Current;
            }
        }
        finally
        {
            Count(-1);
        }
    }

    private void Count(int change)
    {
        if (_world is { } world)
        {
            s_pending.Set(world, s_pending.Get(world) + change);
            _running += change;
        }
    }

    /// <summary>Takes this component's stopped routines out of its world's count.</summary>
    protected override void OnDestroy()
    {
        Count(-_running);
        base.OnDestroy();
    }
}
