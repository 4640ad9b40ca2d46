using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Shell.Startup.Device;

/// <summary>The device services the start-up uses, chosen by the host (tests put their own in).</summary>
public static class DeviceServices
{
    private static readonly WorldLocal<IDeviceServices> s_current = new(static () => new LocalDeviceServices());

    /// <summary>The current device services; the desktop device by default.</summary>
    public static IDeviceServices Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
