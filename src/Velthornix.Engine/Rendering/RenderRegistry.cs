/*
 * Keeps one set of lists per world, which components such as ScreenLabel and ShieldSurface join in
 * OnEnable and leave in OnDisable.
 */
namespace Velthornix.Engine.Rendering;

/// <summary>The enabled cameras, lights, renderers, effects and labels of one world, in the order they were enabled.</summary>
internal sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<ScreenLabel> Labels = new();
    /// <summary>
    /// Order matters: RenderSettingsState.EffectiveSun takes the first entry when no enabled sun is
    /// set.
    /// </summary>
    public readonly List<Light> Lights = new();
    public readonly List<ParticleSystem> ParticleSystems = new();
    public readonly List<TrailRenderer> Trails = new();
    public readonly List<LineRenderer> Lines = new();
    public readonly List<LensFlare> Flares = new();
    public readonly List<LensFlareBatch> FlareBatches = new();
    public readonly List<ShieldSurface> ShieldSurfaces = new();
    public readonly List<ShieldHitFlash> ShieldHits = new();

    private static readonly Hosting.WorldLocal<RenderRegistry> s_perWorld = new(static () => new RenderRegistry());

    public static RenderRegistry Current => s_perWorld.Value;

    /// <summary>
    /// Components pass their own world, so they leave the same registry they joined even if another
    /// world is current.
    /// </summary>
    public static RenderRegistry For(Hosting.EngineWorld world) => s_perWorld.Get(world);
}
