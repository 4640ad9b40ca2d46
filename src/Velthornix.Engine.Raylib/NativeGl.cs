using System.Runtime.InteropServices;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// The one GL call the drawing library does not offer: clearing the depth buffer alone, for cameras that draw
/// over earlier ones.
/// </summary>
internal static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    // Process-wide by nature: the GL entry point of the one window's context.
    private static delegate* unmanaged<uint, void> s_clear;
    private static bool s_resolved;

    /// <summary>Clears the depth buffer; false when the GL library could not be found.</summary>
    public static bool ClearDepth()
    {
        if (!s_resolved)
        {
            s_resolved = true;
            s_clear = Resolve();
        }
        if (s_clear == null)
        {
            return false;
        }
        s_clear(DepthBufferBit);
        return true;
    }

    private static delegate* unmanaged<uint, void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                return (delegate* unmanaged<uint, void>)fn;
            }
        }
        return null;
    }
}
