namespace Velthornix.Game.Shell.Assets;

/// <summary>Platform folders of the bundle server and size conversions.</summary>
public static class AssetBundleUtility
{
    /// <summary>The build output folder name.</summary>
    public const string AssetBundlesOutputPath = "AssetBundles";

    /// <summary>The platform folder of a run-time platform; empty for any other.</summary>
    public static string GetPlatformForAssetBundles(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.OSXPlayer => "OSX",
        RuntimePlatform.LinuxPlayer => "Linux",
        RuntimePlatform.WebGLPlayer => "WebGL",
        _ => "",
    };

    /// <summary>The platform folder of the running system.</summary>
    public static string GetPlatformName() => GetPlatformForAssetBundles(CurrentPlatform);

    /// <summary>The running platform: the desktop player of the running system.</summary>
    public static RuntimePlatform CurrentPlatform =>
        OperatingSystem.IsLinux() ? RuntimePlatform.LinuxPlayer
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.Other;

    /// <summary>Bytes to megabytes: times 1/1024 twice in single precision.</summary>
    public static double ConvertBytesToMegabytes(long bytes)
    {
        const float k = 1f / 1024f;
        return (float)bytes * k * k;
    }

    /// <summary>Kilobytes to megabytes: times 1/1024 in single precision.</summary>
    public static double ConvertKilobytesToMegabytes(long kilobytes)
    {
        const float k = 1f / 1024f;
        return (float)kilobytes * k;
    }
}
