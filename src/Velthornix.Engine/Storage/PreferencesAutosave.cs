using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Storage;

/// <summary>
/// Saves a preferences store soon after it changes, on the world's real-time clock: at most <see cref="Delay"/>
/// after the first unsaved change, so a program that is killed loses at most that much of the player's settings.
/// Changes that follow within the delay are saved together.
/// </summary>
public sealed class PreferencesAutosave(Preferences preferences, double delaySeconds = PreferencesAutosave.DefaultDelaySeconds) : IEngineSystem
{
    /// <summary>The default delay in seconds between a change and its save.</summary>
    public const double DefaultDelaySeconds = 1.0;

    private static readonly Logger s_log = Log.For(nameof(Preferences));
    private double? _dueAt;
    private bool _failureLogged;

    /// <summary>The longest time in seconds an unsaved change waits.</summary>
    public double Delay { get; } = delaySeconds;

    /// <inheritdoc />
    public void Run(EngineWorld world, FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame || !preferences.Dirty)
        {
            return;
        }
        double now = world.Clock.Now;
        _dueAt ??= now + Delay;
        if (now < _dueAt)
        {
            return;
        }
        _dueAt = null;
        try
        {
            preferences.Save();
            _failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tried again after the next delay; said once until a save works again.
            if (!_failureLogged)
            {
                s_log.Error($"Could not save preferences to '{preferences.FilePath}'", e);
                _failureLogged = true;
            }
        }
    }
}
