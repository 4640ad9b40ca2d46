using System.Globalization;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;

namespace Velthornix.App;

/// <summary>
/// The local pilot's controls as the last frame left them, for the log line a run with --until-scene writes when it
/// ends: the view mode, where the battle camera sits in the ship's own frame, the throttle, and the numbers the HUD's
/// shield and hull gauges show.
/// </summary>
internal static class PilotReport
{
    /// <summary>The line, or null when no pilot's ship is flying.</summary>
    public static string? Line()
    {
        var ship = PlayerInput.Instance?.spaceShip;
        var camera = PlayerCameraController.Instance;
        if (ship == null || camera == null)
        {
            return null;
        }
        var offset = ship.transform.InverseTransformPoint(camera.transform.position);
        var view = camera.GetCurrentViewMode();
        var hud = HUDController.Instance;
        return string.Create(CultureInfo.InvariantCulture,
            $"Pilot: view '{(view != null ? view.name : "")}', camera at ({offset.X:F2}, {offset.Y:F2}, {offset.Z:F2}) in the ship's frame, throttle {ship.GetThrottle():F2}; "
            + $"the HUD shows shield '{Shown(hud != null ? hud.shield : null)}', hull '{Shown(hud != null ? hud.structure : null)}'");
    }

    private static string Shown(HUDAngleMarker? gauge) => gauge != null && gauge.valueText != null ? gauge.valueText.text : "";
}
