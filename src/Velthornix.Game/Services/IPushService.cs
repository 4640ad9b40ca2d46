namespace Velthornix.Game.Services;

/// <summary>The push-notification service: the device's push ids, its stored topic tags, and received or opened notifications.</summary>
/// <remarks>Handlers run on the main thread.</remarks>
public interface IPushService
{
    /// <summary>Raised with a notification's payload when one arrives.</summary>
    event Action<IReadOnlyDictionary<string, string>>? NotificationReceived;

    /// <summary>Raised with a notification's payload when the player opens it.</summary>
    event Action<IReadOnlyDictionary<string, string>>? NotificationOpened;

    /// <summary>Calls back with the push user id and token.</summary>
    void IdsAvailable(Action<string, string> callback);

    /// <summary>Calls back with the stored tags.</summary>
    void GetTags(Action<IReadOnlyDictionary<string, object>> callback);

    /// <summary>Stores the topic tags.</summary>
    void SendTags(IReadOnlyDictionary<string, string> tags);
}
