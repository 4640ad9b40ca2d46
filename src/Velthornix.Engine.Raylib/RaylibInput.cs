using System.Numerics;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Input;
using Velthornix.Engine.Raylib.UI;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using RL = Raylib_cs.Raylib;
using MouseButton = Raylib_cs.MouseButton;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// Copies the window's keyboard, mouse and size into the world at the input phase, and gives the interface's event
/// system the window's mouse and typed text. The window library polls
/// its events when the previous frame is presented.
/// </summary>
public sealed class RaylibInput : IEngineSystem
{
    private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly RaylibPointerSource _pointer = new();
    private readonly RaylibTextInputSource _textInput = new();
    // The window library's key numbers seen in this frame's queue of presses (its keys are below 400).
    private readonly bool[] _tapped = new bool[400];

    /// <inheritdoc />
    public void Run(EngineWorld world, FramePhase phase)
    {
        if (phase != FramePhase.Input)
        {
            return;
        }
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        Screen.SetSize(world, width, height);
        UISystem.For(world).ScreenSize = new Vector2(width, height);
        // The interface reads the mouse and typed text itself; a host that installed other sources keeps them.
        var events = EventSystem.For(world);
        events.pointer ??= _pointer;
        events.textInput ??= _textInput;

        var state = InputState.For(world);
        state.BeginFrame();
        // A tap shorter than a frame is pressed and released between two polls: the key's state never shows it,
        // only the window library's queue of presses does, so a key in that queue counts as pressed this frame
        // (and released, when it is no longer held).
        Array.Clear(_tapped);
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            if (key > 0 && key < _tapped.Length)
            {
                _tapped[key] = true;
            }
        }
        foreach (var (code, key) in KeyMap.Keys)
        {
            bool held = RL.IsKeyDown(key);
            bool tapped = (int)key < _tapped.Length && _tapped[(int)key];
            state.SetKey(code, held, RL.IsKeyPressed(key) || tapped, RL.IsKeyReleased(key) || (tapped && !held));
        }
        for (int i = 0; i < s_buttons.Length; i++)
        {
            var b = s_buttons[i];
            state.SetMouseButton(i, RL.IsMouseButtonDown(b), RL.IsMouseButtonPressed(b), RL.IsMouseButtonReleased(b));
        }
        var mouse = RL.GetMousePosition();
        state.mousePosition = new Vector3(mouse.X, height - mouse.Y, 0f);
        state.mouseScrollDelta = RL.GetMouseWheelMoveV();
    }
}
