namespace Velthornix.Content;

/// <summary>The platform folders of the bundle server for the desktop systems.</summary>
public static class ContentPlatform
{
    /// <summary>Linux.</summary>
    public const string Linux = "Linux";

    /// <summary>Windows.</summary>
    public const string Windows = "Windows";

    /// <summary>macOS.</summary>
    public const string OSX = "OSX";

    /// <summary>The folder of the running system: "Linux", "Windows" or "OSX".</summary>
    /// <exception cref="PlatformNotSupportedException">Another system.</exception>
    public static string Current =>
        OperatingSystem.IsLinux() ? Linux
        : OperatingSystem.IsWindows() ? Windows
        : OperatingSystem.IsMacOS() ? OSX
        : throw new PlatformNotSupportedException("The content build knows only Linux, Windows and macOS.");
}
