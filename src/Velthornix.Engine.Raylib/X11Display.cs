using System.Runtime.InteropServices;

namespace Velthornix.Engine.Raylib;

/// <summary>Asks the X server named by DISPLAY for a connection, the way the window library will, and closes it again.</summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>Whether a connection opens; null when the X library itself is not installed (then nobody can tell).</summary>
    public static bool? CanOpen()
    {
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
            {
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
