using System.Numerics;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Input;

/// <summary>
/// The keyboard and mouse of one world for the current frame. The host fills it in the input phase, after
/// <see cref="BeginFrame"/>; game code reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    /// <summary>Number of mouse buttons tracked.</summary>
    public const int MouseButtons = 3;

    private const int KeySlots = (int)KeyCode.Mouse2 + 1;
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _down = new bool[KeySlots];
    private readonly bool[] _up = new bool[KeySlots];

    /// <summary>The state of <paramref name="world"/>.</summary>
    public static InputState For(EngineWorld world) => s_perWorld.Get(world);

    private static readonly WorldLocal<InputState> s_perWorld = new(static () => new InputState());

    /// <summary>Mouse position in pixels from the bottom-left corner of the screen (z is 0).</summary>
    public Vector3 mousePosition { get; set; }

    /// <summary>Scroll this frame: y positive when the wheel turns away from the user.</summary>
    public Vector2 mouseScrollDelta { get; set; }

    /// <summary>Starts a frame: pressed and released flags and the scroll are cleared; held keys stay held.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        mouseScrollDelta = Vector2.Zero;
    }

    /// <summary>
    /// Reports a key's state for this frame. A change from the last report counts as a press or release; the
    /// flags report a press or release that happened and ended between two frames.
    /// </summary>
    public void SetKey(KeyCode key, bool held, bool pressed = false, bool released = false)
    {
        int i = Slot(key);
        if (i < 0)
        {
            return;
        }
        bool was = _held[i];
        _down[i] |= pressed || (held && !was);
        _up[i] |= released || (!held && was);
        _held[i] = held;
    }

    /// <summary>Reports a mouse button (0 left, 1 right, 2 middle).</summary>
    public void SetMouseButton(int button, bool held, bool pressed = false, bool released = false)
    {
        if (button is >= 0 and < MouseButtons)
        {
            SetKey(KeyCode.Mouse0 + button, held, pressed, released);
        }
    }

    /// <summary>Whether the key is held.</summary>
    public bool GetKey(KeyCode key) => Slot(key) is var i and >= 0 && _held[i];

    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => Slot(key) is var i and >= 0 && _down[i];

    /// <summary>Whether the key went up this frame.</summary>
    public bool GetKeyUp(KeyCode key) => Slot(key) is var i and >= 0 && _up[i];

    /// <summary>Whether any key or button is held.</summary>
    public bool anyKey => Array.IndexOf(_held, true) >= 0;

    /// <summary>Whether any key or button went down this frame.</summary>
    public bool anyKeyDown => Array.IndexOf(_down, true) >= 0;

    private static int Slot(KeyCode key) => key > KeyCode.None && (int)key < KeySlots ? (int)key : -1;
}
