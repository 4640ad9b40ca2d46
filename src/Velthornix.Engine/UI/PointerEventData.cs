using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.UI;

/// <summary>The pointer's state, passed with every pointer event. Positions are screen pixels, origin at the bottom left, Y up.</summary>
/// <remarks>One instance per pointer is reused from event to event; copy what must outlive the handler.</remarks>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>Creates the data for an event system.</summary>
    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    /// <summary>The pointer's current position.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>The movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The wheel's movement this frame.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The topmost raycast target under the pointer, or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the hit target).</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object that received the press (or would receive the click), or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The raycast target that was hit when the press began.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag of the current press, or null.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool dragging { get; internal set; }

    /// <summary>Whether the release can still make a click (false once a drag went to another object than the press).</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>Whether the drag threshold applies to this press; a handler may clear it to start dragging at once.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Clicks in a row (double click is 2).</summary>
    public int clickCount { get; internal set; }

    /// <summary>Unscaled time of the last click, in seconds.</summary>
    public float clickTime { get; internal set; }

    /// <summary>Whether the pointer moved this frame.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
