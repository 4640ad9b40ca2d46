using Velthornix.Engine.Hosting;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Game.Match.Missions;

/// <summary>
/// The current world's mission HUD: the one installed with <see cref="Current"/>, else a face over the battle HUD's
/// root (<see cref="HUDController.Instance"/>) while it exists; null without either.
/// </summary>
public static class MissionHud
{
    private static readonly WorldLocal<IMissionHud?> s_current = new();
    private static readonly WorldLocal<HudControllerMissionFace?> s_face = new();

    /// <summary>The HUD's mission face; a HUD with a face of its own sets it when created and clears it when destroyed.</summary>
    public static IMissionHud? Current
    {
        get
        {
            var installed = s_current.Value;
            if (installed is not null)
            {
                return installed;
            }
            var hud = HUDController.Instance;
            if (hud == null)
            {
                return null;
            }
            var face = s_face.Value;
            if (face is null || !ReferenceEquals(face.Hud, hud))
            {
                face = new HudControllerMissionFace(hud);
                s_face.Value = face;
            }
            return face;
        }
        set => s_current.Value = value;
    }
}
