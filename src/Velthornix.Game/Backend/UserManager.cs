using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Backend;

/// <summary>
/// Holds the player's profile for the whole run, the push identity and topic tags, and the shipset operations of the
/// older hangar screens (which call the backend and then notify listeners).
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UserManager : SingletonBehaviour<UserManager>
{
    private static readonly Logger s_log = Log.For(nameof(UserManager));
    private static readonly WorldLocal<Hooks> s_hooks = new(static () => new Hooks());
    private static readonly WorldEvent<Action<string>> s_selectShipSet = new();
    private static readonly WorldEvent<Action<string>> s_shipSetsChange = new();

    /// <summary>The registered instance, or null.</summary>
    public static UserManager? Instance => Registered;

    /// <summary>Raised with the requested shipset id after a successful selection.</summary>
    public static event Action<string>? SelectShipSetEvent
    {
        add => s_selectShipSet.Add(value);
        remove => s_selectShipSet.Remove(value);
    }

    /// <summary>Raised with the current shipset id after a new shipset slot was bought.</summary>
    public static event Action<string>? ShipSetsChangeEvent
    {
        add => s_shipSetsChange.Add(value);
        remove => s_shipSetsChange.Remove(value);
    }

    /// <summary>Where failures go that the application shows as errors; the shell wires its error dialog here.</summary>
    public static Action<Exception> ErrorHandler
    {
        get => s_hooks.Value.Error;
        set => s_hooks.Value.Error = value;
    }

    /// <summary>Where failures go that the application shows on the notification panel; the shell wires it here.</summary>
    public static Action<Exception> NotificationHandler
    {
        get => s_hooks.Value.Notification;
        set => s_hooks.Value.Notification = value;
    }

    /// <summary>The push service's user id.</summary>
    public string? notificationId;

    /// <summary>The push token reported with the user id.</summary>
    public string? notificationToken;

    /// <summary>The device's identifier, sent as the service id at sign-in.</summary>
    public string? deviceIdentifier;

    /// <summary>The push topics and whether each is on.</summary>
    public Dictionary<string, string> tags = new(StringComparer.Ordinal)
    {
        ["events"] = "True",
        ["news"] = "True",
        ["technical"] = "false",
        ["store"] = "false",
    };

    /// <summary>The profile.</summary>
    public UserInfo userInfo = new();

    internal static void ShowError(Exception e) => ErrorHandler(e);

    internal static void ShowNotification(Exception e) => NotificationHandler(e);

    /// <summary>The profile's shipsets.</summary>
    public HttpShipset[]? GetShipSets() => userInfo.shipSets;

    /// <summary>The shipset named by the current shipset id (not by the active flag).</summary>
    public HttpShipset? GetCurrentShipSet() => userInfo.GetShipSet(userInfo.currentShipSetId);

    /// <summary>The shipset with that id, or none.</summary>
    public HttpShipset? GetShipSet(string shipSetId) => userInfo.GetShipSet(shipSetId);

    /// <summary>Stores a shipset returned by the backend in the current slot.</summary>
    public void SetCurrentShipset(HttpShipset shipset) => userInfo.SetShipset(userInfo.currentShipSetId, shipset);

    /// <summary>Makes a shipset current: stores the returned id, raises <see cref="SelectShipSetEvent"/> with the requested one, then calls back.</summary>
    public void SelectShipSet(string shipSetId, Action? callback) => SelectShipSet(shipSetId, callback, null);

    /// <summary>As <see cref="SelectShipSet(string, Action)"/>; a failure goes to the error handler, then <paramref name="failed"/> runs.</summary>
    public void SelectShipSet(string shipSetId, Action? callback, Action? failed) =>
        BackendManager.SelectShipset(shipSetId, Failed(ShowError, failed), shipset =>
        {
            userInfo.currentShipSetId = shipset._id;
            s_selectShipSet.Handlers?.Invoke(shipSetId);
            callback?.Invoke();
        });

    /// <summary>Buys a shipset slot and raises <see cref="ShipSetsChangeEvent"/> with the current shipset id.</summary>
    public void BuyShipset() =>
        BackendManager.AddShipset(ShowError, _ => s_shipSetsChange.Handlers?.Invoke(userInfo.currentShipSetId ?? ""));

    /// <summary>Raises <see cref="ShipSetsChangeEvent"/> with <paramref name="shipSetId"/> (the older window set after it refetched the profile).</summary>
    public static void RaiseShipSetsChange(string shipSetId) => s_shipSetsChange.Handlers?.Invoke(shipSetId ?? "");

    /// <summary>Sells the current shipset's ship.</summary>
    public void SellShip(Action? callback) => SellShip(callback, null);

    /// <summary>As <see cref="SellShip(Action)"/>; a failure goes to the error handler, then <paramref name="failed"/> runs.</summary>
    public void SellShip(Action? callback, Action? failed) => BackendManager.SellShip(Failed(ShowError, failed), _ => callback?.Invoke());

    /// <summary>Buys a ship into the current shipset.</summary>
    public void BuyShip(string shipName, Action? callback) => BuyShip(shipName, callback, null);

    /// <summary>As <see cref="BuyShip(string, Action)"/>; a failure goes to the notification handler, then <paramref name="failed"/> runs.</summary>
    public void BuyShip(string shipName, Action? callback, Action? failed) => BackendManager.BuyShip(shipName, Failed(ShowNotification, failed), _ => callback?.Invoke());

    /// <summary>Sells the module in a slot of the current shipset.</summary>
    /// <exception cref="IndexOutOfRangeException">The slot is outside the current shipset's array.</exception>
    /// <exception cref="InvalidOperationException">There is no current shipset.</exception>
    public void SellModule(int moduleSlotId, bool isWeapon, Action? callback) => SellModule(moduleSlotId, isWeapon, callback, null);

    /// <summary>As <see cref="SellModule(int, bool, Action)"/>; a failure goes to the error handler, then <paramref name="failed"/> runs.</summary>
    /// <exception cref="IndexOutOfRangeException">The slot is outside the current shipset's array.</exception>
    /// <exception cref="InvalidOperationException">There is no current shipset.</exception>
    public void SellModule(int moduleSlotId, bool isWeapon, Action? callback, Action? failed)
    {
        var shipset = GetCurrentShipSet() ?? throw new InvalidOperationException("There is no current shipset.");
        var slots = (isWeapon ? shipset.weapons : shipset.subsystems) ?? [];
        string moduleId = slots[moduleSlotId];
        BackendManager.SellModule(moduleId, moduleSlotId.ToString(System.Globalization.CultureInfo.InvariantCulture), Failed(ShowError, failed), _ => callback?.Invoke());
    }

    /// <summary>Buys a module into a slot of the current shipset.</summary>
    public void BuyModule(string moduleId, int moduleSlotId, Action? callback) => BuyModule(moduleId, moduleSlotId, callback, null);

    /// <summary>As <see cref="BuyModule(string, int, Action)"/>; a failure goes to the notification handler, then <paramref name="failed"/> runs.</summary>
    public void BuyModule(string moduleId, int moduleSlotId, Action? callback, Action? failed) =>
        BackendManager.BuyModule(moduleId, moduleSlotId.ToString(System.Globalization.CultureInfo.InvariantCulture), Failed(ShowNotification, failed), _ => callback?.Invoke());

    private static Action<Exception> Failed(Action<Exception> show, Action? failed) => failed is null ? show : e =>
    {
        show(e);
        failed();
    };

    // The failure handlers of one world's client.
    private sealed class Hooks
    {
        public Action<Exception> Error = e => s_log.Error("Backend request failed: " + e.Message);
        public Action<Exception> Notification = e => s_log.Warning("Backend request failed: " + e.Message);
    }
}
