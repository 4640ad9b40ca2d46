using System.Numerics;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Input;

/// <summary>The current world's keyboard and mouse for this frame. Escape is the back key.</summary>
public static class Input
{
    private static InputState S => InputState.For(EngineWorld.Current);

    /// <summary>Whether the key is held.</summary>
    public static bool GetKey(KeyCode key) => S.GetKey(key);

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    /// <summary>Whether the key went up this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    /// <summary>Whether mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => button is >= 0 and < InputState.MouseButtons && S.GetKey(KeyCode.Mouse0 + button);

    /// <summary>Whether the mouse button went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < InputState.MouseButtons && S.GetKeyDown(KeyCode.Mouse0 + button);

    /// <summary>Whether the mouse button went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < InputState.MouseButtons && S.GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Mouse position in pixels from the bottom-left corner of the screen.</summary>
    public static Vector3 mousePosition => S.mousePosition;

    /// <summary>Scroll this frame.</summary>
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;

    /// <summary>Whether any key or button is held.</summary>
    public static bool anyKey => S.anyKey;

    /// <summary>Whether any key or button went down this frame.</summary>
    public static bool anyKeyDown => S.anyKeyDown;
}
