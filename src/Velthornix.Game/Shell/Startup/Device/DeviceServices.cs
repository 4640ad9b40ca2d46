namespace Velthornix.Game.Shell.Startup.Device;

/// <summary>The device services the start-up uses, chosen by the host (tests put their own in).</summary>
public static class DeviceServices
{
    /// <summary>The current device services; the desktop device by default.</summary>
    public static IDeviceServices Current { get; set; } = new LocalDeviceServices();
}
