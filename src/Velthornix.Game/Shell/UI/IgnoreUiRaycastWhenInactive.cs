using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Shell.UI;

/// <summary>A hit-test filter: hits count exactly while its object is active in the hierarchy.</summary>
public class IgnoreUiRaycastWhenInactive : Behaviour, ICanvasRaycastFilter
{
    /// <inheritdoc />
    public bool IsRaycastLocationValid(Vector2 screenPoint) => gameObject.activeInHierarchy;
}
