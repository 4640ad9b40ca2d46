namespace Velthornix.Game.Services;

/// <summary>The remote-settings service: typed values by key, with a completion event after each fetch and an update event when values change.</summary>
/// <remarks>Events are raised on the main thread.</remarks>
public interface IRemoteSettingsService
{
    /// <summary>Raised after each fetch: whether values came from the server, whether they changed, and the answer's status code (0 when none came).</summary>
    event Action<bool, bool, int>? Completed;

    /// <summary>Raised when the values changed.</summary>
    event Action? Updated;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or not a number.</summary>
    float GetFloat(string key, float defaultValue);

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or not a whole number.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The bool under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or not a bool.</summary>
    bool GetBool(string key, bool defaultValue);
}
