using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Hangar;

/// <summary>
/// The hangar's data hub, as far as the shell needs it: the refresh after a battle notification. The hub's own
/// component fills <see cref="BattleNotificationUpdater"/> while the hangar is shown.
/// </summary>
public static class Hangar
{
    private static readonly WorldLocal<Action<Action?>?> s_battleNotificationUpdater = new();

    /// <summary>
    /// The hub's refresh after a battle notification: refreshes the player's records, shows the current ship again,
    /// hides the processing overlay, then calls the callback and raises <see cref="onDataProcessComplete"/>. A failing
    /// fetch goes to its own error handler and the callback is not called. Null while no hub is present.
    /// </summary>
    public static Action<Action?>? BattleNotificationUpdater
    {
        get => s_battleNotificationUpdater.Value;
        set => s_battleNotificationUpdater.Value = value;
    }

    /// <summary>Raised when the hub's data is ready.</summary>
    public static event Action? onDataProcessComplete
    {
        add => s_dataProcessComplete.Value += value;
        remove => s_dataProcessComplete.Value -= value;
    }

    private static readonly WorldLocal<Action?> s_dataProcessComplete = new();

    /// <summary>
    /// Refreshes the hangar's data after a battle notification and then calls <paramref name="callback"/>. Without a hub
    /// (no hangar is shown) the data cannot be refreshed, so the callback runs at once on the data held.
    /// </summary>
    public static void UpdateForBattleNotification(Action? callback)
    {
        if (BattleNotificationUpdater is { } update)
        {
            update(callback);
            return;
        }
        callback?.Invoke();
        RaiseDataProcessComplete();
    }

    /// <summary>Raises <see cref="onDataProcessComplete"/>; for the hub once its data is ready.</summary>
    public static void RaiseDataProcessComplete() => s_dataProcessComplete.Value?.Invoke();
}
