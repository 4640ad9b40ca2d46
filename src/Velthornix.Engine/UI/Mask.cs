using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle, for drawing and for pointer hits. It needs a graphic on
/// the same object, which shows only with <see cref="showMaskGraphic"/>.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the graphic that shapes the mask is drawn too.</summary>
    [field: SerializeField]
    public bool showMaskGraphic { get; set; } = true;

    /// <summary>Whether the mask works: enabled, on an active object, with an enabled graphic.</summary>
    public bool MaskEnabled() => isActiveAndEnabled && GetComponent<Graphic>() is { isActiveAndEnabled: true };
}
