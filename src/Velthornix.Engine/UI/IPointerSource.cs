using System.Numerics;

namespace Velthornix.Engine.UI;

/// <summary>
/// A pointer (the mouse, a touch, or a synthetic pointer in tests) as the event system reads it once per frame.
/// Positions are screen pixels, origin at the bottom left, Y up.
/// </summary>
public interface IPointerSource
{
    /// <summary>Takes the state for the new frame; called once at the start of each frame's input phase.</summary>
    void Update();

    /// <summary>The position this frame.</summary>
    Vector2 Position { get; }

    /// <summary>The primary button went down this frame.</summary>
    bool ButtonDown { get; }

    /// <summary>The primary button is down.</summary>
    bool ButtonHeld { get; }

    /// <summary>The primary button went up this frame.</summary>
    bool ButtonUp { get; }

    /// <summary>The wheel's movement this frame.</summary>
    Vector2 ScrollDelta { get; }
}
