using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>The current world's sky, ambient light, fog and sun.</summary>
public static class RenderSettings
{
    private static readonly Hosting.WorldLocal<RenderSettingsState> s_perWorld = new(static () => new RenderSettingsState());

    private static RenderSettingsState S => s_perWorld.Value;

    /// <summary>The settings object of <paramref name="world"/>.</summary>
    internal static RenderSettingsState For(Hosting.EngineWorld world) => s_perWorld.Get(world);

    /// <summary>The settings object of the current world.</summary>
    public static RenderSettingsState Current => S;

    /// <summary>Source of ambient light.</summary>
    public static AmbientMode ambientMode { get => S.ambientMode; set => S.ambientMode = value; }

    /// <summary>The flat ambient colour; the same setting as <see cref="ambientSkyColor"/>.</summary>
    public static Color ambientLight { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }

    /// <summary>The gradient's sky colour.</summary>
    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }

    /// <summary>The gradient's horizon colour.</summary>
    public static Color ambientEquatorColor { get => S.ambientEquatorColor; set => S.ambientEquatorColor = value; }

    /// <summary>The gradient's ground colour.</summary>
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }

    /// <summary>Whether fog is drawn.</summary>
    public static bool fog { get => S.fog; set => S.fog = value; }

    /// <summary>How fog thickens with distance.</summary>
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }

    /// <summary>The fog's colour.</summary>
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }

    /// <summary>Density of exponential fog, per world unit.</summary>
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }

    /// <summary>Where linear fog starts.</summary>
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }

    /// <summary>Where linear fog is full.</summary>
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }

    /// <summary>The sun.</summary>
    public static Light? sun { get => S.sun; set => S.sun = value; }

    /// <summary>The sky-box material.</summary>
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
}
