using System.Collections.Concurrent;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Threading;

/// <summary>
/// Actions posted from any thread (socket completions, worker results) and run on the main thread, in the
/// order posted, at the start of the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private static readonly Logger s_log = Log.For("MainThreadQueue");
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Number of actions waiting.</summary>
    public int Count => _queue.Count;

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs the actions that were waiting when the drain began; actions they post wait for the next drain.
    /// An action that throws is logged and the rest still run.
    /// </summary>
    internal void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                s_log.Error($"A queued action failed: {ex}");
            }
        }
    }
}
