using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The HUD's threat markers: each follows a transform and shows a text in a colour. The battle HUD owns the one
/// instance of its world; outside a battle there is none.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class HUDDangerMarkersController : SingletonBehaviour<HUDDangerMarkersController>
{
    /// <summary>Most markers that exist at once.</summary>
    public const int MaxMarkers = 5;

    private readonly List<HUDDangerMarkerElement> _markers = [];

    /// <summary>The controller of the current world, or null.</summary>
    public static HUDDangerMarkersController? Instance => Registered;

    /// <summary>Whether markers may be shown (the damage-indicator graphics setting).</summary>
    public bool markersEnabled = true;

    /// <summary>
    /// A marker that follows <paramref name="attachObject"/> showing <paramref name="text"/> in
    /// <paramref name="color"/>; null, creating nothing, for no transform, with markers switched off, or when more
    /// than <see cref="MaxMarkers"/> exist. The caller destroys the element's object when done.
    /// </summary>
    public HUDDangerMarkerElement? CreateMarker(Transform? attachObject, string text, Color color)
    {
        _markers.RemoveAll(m => m == null);
        if (attachObject == null || !markersEnabled || _markers.Count > MaxMarkers)
        {
            return null;
        }
        var marker = new GameObject("DangerMarker").AddComponent<HUDDangerMarkerElement>();
        marker.transform.SetParent(transform, false);
        marker.target = attachObject;
        marker.text = text;
        marker.color = color;
        _markers.Add(marker);
        return marker;
    }
}
