using System.Numerics;

namespace Velthornix.Engine.UI;

/// <summary>
/// A component that can refuse pointer hits on its object's graphics and the graphics below it.
/// </summary>
/// <remarks>Asked on the hit graphic's object and each ancestor up to the canvas, during the input phase.</remarks>
public interface ICanvasRaycastFilter
{
    /// <summary>Whether a hit at <paramref name="screenPoint"/> (pixels, origin at the bottom left) counts.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
