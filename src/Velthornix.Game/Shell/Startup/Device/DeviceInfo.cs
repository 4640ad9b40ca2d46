using System.Runtime.InteropServices;
using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Shell.Startup.Device;

/// <summary>The device facts a support report carries.</summary>
/// <param name="Model">The device model.</param>
/// <param name="GraphicsDeviceName">The graphics adapter's name.</param>
/// <param name="GraphicsMemoryMegabytes">The graphics memory in megabytes.</param>
/// <param name="ProcessorType">The processor type.</param>
/// <param name="ProcessorCount">The number of processors.</param>
/// <param name="ProcessorFrequencyMegahertz">The processor frequency in MHz (0 when unknown).</param>
/// <param name="SystemMemoryMegabytes">The system memory in megabytes.</param>
/// <param name="OperatingSystem">The operating system's description.</param>
public sealed record DeviceInfo(
    string Model,
    string GraphicsDeviceName,
    long GraphicsMemoryMegabytes,
    string ProcessorType,
    int ProcessorCount,
    long ProcessorFrequencyMegahertz,
    long SystemMemoryMegabytes,
    string OperatingSystem)
{
    /// <summary>The facts of this machine, as far as the runtime knows them; the host may set better ones.</summary>
    public static DeviceInfo Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    // The runtime's facts are those of the machine, the same for every world.
    private static readonly DeviceInfo s_machine = new(
        RuntimeInformation.RuntimeIdentifier,
        "unknown",
        0,
        RuntimeInformation.ProcessArchitecture.ToString(),
        Environment.ProcessorCount,
        0,
        GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024),
        RuntimeInformation.OSDescription);

    private static readonly WorldLocal<DeviceInfo> s_current = new(static () => s_machine);
}
