namespace Velthornix.Game.Shell.Assets;

/// <summary>The platforms the bundle server keeps folders for.</summary>
public enum RuntimePlatform
{
    /// <summary>Anything else (editors, tools).</summary>
    Other,

    /// <summary>Android player.</summary>
    Android,

    /// <summary>iOS player.</summary>
    IPhonePlayer,

    /// <summary>Windows player.</summary>
    WindowsPlayer,

    /// <summary>macOS player.</summary>
    OSXPlayer,

    /// <summary>Linux player.</summary>
    LinuxPlayer,

    /// <summary>WebGL player.</summary>
    WebGLPlayer,
}
