using Velthornix.Engine.Logging;

namespace Velthornix.Game.Shell;

/// <summary>
/// The one runner of the push payloads parked in <see cref="ApplicationManager.scheduledTasks"/>. Each caller brings
/// its own handlers by key (the live hangar's result window, the older hangar manager); the runner logs the count,
/// runs every entry's handler in the table's order and then replaces the table with a new empty one, whatever a
/// handler did. A key without a handler is left alone; a handler that throws is logged and the next entry runs.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class ScheduledTaskRunner
{
    private static readonly Logger s_log = Log.For(nameof(ScheduledTaskRunner));

    /// <summary>The start of the count line logged before the entries run.</summary>
    public const string CountLine = "Sheduled tasks count ";

    /// <summary>
    /// Runs the parked entries through <paramref name="handlers"/> (key to the action taking the entry's value);
    /// <paramref name="onEntry"/>, when given, sees every entry (key and value) first. Nothing happens without an application manager.
    /// </summary>
    public static void Run(IReadOnlyDictionary<string, Action<object?>> handlers, Action<string, object?>? onEntry = null)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        var application = ApplicationManager.Instance;
        if (application == null)
        {
            return;
        }
        var tasks = application.scheduledTasks;
        s_log.Info(CountLine + tasks.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            // A copy: a handler may park new entries, which the replacement below drops with the rest.
            foreach (var (key, value) in tasks.ToArray())
            {
                onEntry?.Invoke(key, value);
                if (!handlers.TryGetValue(key, out var handler))
                {
                    continue;
                }
                try
                {
                    handler(value);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    s_log.Warning($"The task '{key}' failed and is dropped: {e.Message}");
                }
            }
        }
        finally
        {
            application.scheduledTasks = new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }
}
