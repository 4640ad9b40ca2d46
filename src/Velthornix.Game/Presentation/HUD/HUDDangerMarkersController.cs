using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The HUD's hazard markers: each follows a transform and shows a text in a colour. The battle HUD owns the one
/// instance of its world; outside a battle there is none.
/// </summary>
/// <remarks>
/// Main thread. A new marker is refused only once the list holds more than <see cref="MARKERS_MAXIMUM"/>, so six can
/// exist at once; a marker whose object is gone leaves the list on its next frame.
/// </remarks>
public class HUDDangerMarkersController : SingletonBehaviour<HUDDangerMarkersController>
{
    /// <summary>The list size past which no marker is created (six fit).</summary>
    public const int MARKERS_MAXIMUM = 5;

    /// <summary>Same as <see cref="MARKERS_MAXIMUM"/>.</summary>
    public const int MaxMarkers = MARKERS_MAXIMUM;

    /// <summary>The live markers.</summary>
    public readonly List<HUDDangerMarkerElement> markersElements = [];

    /// <summary>The marker template; a plain marker is made without one.</summary>
    public HUDDangerMarkerElement? markerReference;

    /// <summary>Where the markers live; the controller's object without one.</summary>
    public RectTransform? markerPanel;

    /// <summary>Whether markers may be shown besides the damage-indicator setting (tests and missions switch it).</summary>
    public bool markersEnabled = true;

    /// <summary>The controller of the current world, or null.</summary>
    public static HUDDangerMarkersController? Instance => Registered;

    /// <inheritdoc />
    protected override DuplicateRule Duplicates => DuplicateRule.Replace;

    /// <summary>
    /// A marker that follows <paramref name="attachObject"/> showing <paramref name="text"/> in
    /// <paramref name="color"/>; null, creating nothing, for no transform, with damage indicators off, or when the
    /// list already holds more than <see cref="MARKERS_MAXIMUM"/>. The caller destroys the element's object when done.
    /// </summary>
    public HUDDangerMarkerElement? CreateMarker(Transform? attachObject, string text, Color color)
    {
        markersElements.RemoveAll(static m => m == null);
        if (attachObject == null || !markersEnabled || !GraphicsUtilities.DamageIndicator || markersElements.Count > MARKERS_MAXIMUM)
        {
            return null;
        }
        HUDDangerMarkerElement marker;
        if (markerReference != null)
        {
            marker = Instantiate(markerReference.gameObject, transform, false).GetComponent<HUDDangerMarkerElement>()!;
            marker.gameObject.SetActive(true);
        }
        else
        {
            marker = new GameObject("DangerMarker").AddComponent<HUDDangerMarkerElement>();
            marker.transform.SetParent(transform, false);
        }
        if (markerPanel != null)
        {
            marker.transform.SetParent(markerPanel.transform, false);
        }
        marker.Setup(attachObject, text ?? "", color);
        marker.UpdatePosition();
        markersElements.Add(marker);
        return marker;
    }

    /// <summary>Drops <paramref name="element"/> from the list (the element calls it when destroyed).</summary>
    public void OnDestroyHUDMarkerEvent(HUDDangerMarkerElement element) => markersElements.Remove(element);
}
