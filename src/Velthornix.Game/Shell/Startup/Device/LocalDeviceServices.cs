namespace Velthornix.Game.Shell.Startup.Device;

/// <summary>
/// The desktop device: every permission granted, the content present (the host builds it before the window opens),
/// and no advertising identifier (the start-up keeps its own device id instead).
/// </summary>
public sealed class LocalDeviceServices : IDeviceServices
{
    /// <inheritdoc />
    public bool IsPermissionGranted(string permission) => true;

    /// <inheritdoc />
    public void RequestPermission(string permission, Action<bool> callback) => callback(true);

    /// <inheritdoc />
    public bool HasContentPackage() => true;

    /// <inheritdoc />
    public bool IsContentAvailable() => true;

    /// <inheritdoc />
    public void StartContentDownload()
    {
    }

    /// <inheritdoc />
    public bool RequestAdvertisingIdentifier(Action<string> callback) => false;
}
