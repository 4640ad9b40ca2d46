using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Match.Missions;

/// <summary>The current world's mission HUD, or null while no HUD exists.</summary>
public static class MissionHud
{
    private static readonly WorldLocal<IMissionHud?> s_current = new();

    /// <summary>The HUD root's mission face; the HUD sets it when created and clears it when destroyed.</summary>
    public static IMissionHud? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
