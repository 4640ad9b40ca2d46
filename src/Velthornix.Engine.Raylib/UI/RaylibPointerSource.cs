using System.Numerics;
using Velthornix.Engine.UI;
using RL = Raylib_cs.Raylib;
using MouseButton = Raylib_cs.MouseButton;

namespace Velthornix.Engine.Raylib.UI;

/// <summary>
/// The window's mouse as the event system's pointer: the left button, the wheel, and the position in window pixels
/// turned to the interface's convention (origin at the bottom left, Y up). Touches arrive as the mouse.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource
{
    /// <inheritdoc />
    public Vector2 Position { get; private set; }

    /// <inheritdoc />
    public bool ButtonDown { get; private set; }

    /// <inheritdoc />
    public bool ButtonHeld { get; private set; }

    /// <inheritdoc />
    public bool ButtonUp { get; private set; }

    /// <inheritdoc />
    public Vector2 ScrollDelta { get; private set; }

    /// <inheritdoc />
    public void Update()
    {
        var mouse = RL.GetMousePosition();
        Position = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        ButtonDown = RL.IsMouseButtonPressed(MouseButton.Left);
        ButtonHeld = RL.IsMouseButtonDown(MouseButton.Left);
        ButtonUp = RL.IsMouseButtonReleased(MouseButton.Left);
        ScrollDelta = RL.GetMouseWheelMoveV();
    }
}
