namespace Velthornix.Game.Shell.Startup.Device;

/// <summary>What the start-up asks of the device: runtime permissions, the content package and the advertising identifier.</summary>
/// <remarks>Callbacks run on the main thread.</remarks>
public interface IDeviceServices
{
    /// <summary>Whether the runtime permission is granted.</summary>
    bool IsPermissionGranted(string permission);

    /// <summary>Asks the player for the permission; reports whether it was granted.</summary>
    void RequestPermission(string permission, Action<bool> callback);

    /// <summary>Whether the package with the game's full content is on the device.</summary>
    bool HasContentPackage();

    /// <summary>Whether the game's full content can be loaded now.</summary>
    bool IsContentAvailable();

    /// <summary>Starts fetching the content package.</summary>
    void StartContentDownload();

    /// <summary>Asks for the advertising identifier; false when the device refuses (the callback then never runs).</summary>
    bool RequestAdvertisingIdentifier(Action<string> callback);
}
