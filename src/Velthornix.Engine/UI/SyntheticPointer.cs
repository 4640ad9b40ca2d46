using System.Numerics;

namespace Velthornix.Engine.UI;

/// <summary>
/// A pointer driven by code: a headless host or a test moves it and presses its button between frames, and the
/// event system sees the change in the next frame.
/// </summary>
/// <remarks>A press and a release queued before the same frame are both seen in that frame (a tap), press first.</remarks>
public sealed class SyntheticPointer : IPointerSource
{
    private Vector2 _nextPosition;
    private Vector2 _nextScroll;
    private bool _pressQueued;
    private bool _releaseQueued;
    private bool _held;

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

    /// <summary>Moves the pointer for the next frame.</summary>
    public void MoveTo(Vector2 screenPosition) => _nextPosition = screenPosition;

    /// <summary>Moves the pointer for the next frame.</summary>
    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    /// <summary>Presses the button for the next frame (nothing when it is already down).</summary>
    public void Press()
    {
        if (!_held || _releaseQueued)
        {
            _pressQueued = true;
        }
    }

    /// <summary>Releases the button for the next frame (nothing when it is not down or pressed).</summary>
    public void Release()
    {
        if (_held || _pressQueued)
        {
            _releaseQueued = true;
        }
    }

    /// <summary>Turns the wheel for the next frame.</summary>
    public void Scroll(Vector2 delta) => _nextScroll += delta;

    /// <inheritdoc />
    public void Update()
    {
        Position = _nextPosition;
        ScrollDelta = _nextScroll;
        _nextScroll = Vector2.Zero;
        ButtonDown = _pressQueued;
        ButtonUp = _releaseQueued;
        if (_pressQueued)
        {
            _held = true;
        }
        if (_releaseQueued)
        {
            _held = false;
        }
        ButtonHeld = _held;
        _pressQueued = false;
        _releaseQueued = false;
    }
}
