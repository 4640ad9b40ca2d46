using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Timing;

namespace Velthornix.App;

/// <summary>
/// A check scene for the effect drawing (opened with <c>--scene fx-sample</c>): over a black view, a particle
/// fountain on the left, a trail drawn by an object circling on the right, a line along the bottom and a lens
/// flare at the top. The windowed tests read the regions from the constants here.
/// </summary>
internal static class FxSampleScene
{
    public const string SceneName = "fx-sample";

    /// <summary>Where the effects stand, in world units, seen from the camera at the origin looking along +Z.</summary>
    public static readonly Vector3 FountainAt = new(-3f, -1f, 10f), TrailCentre = new(3f, 0f, 10f), FlareAt = new(0f, 3f, 10f);

    public static readonly Color FountainColor = new(1f, 0.55f, 0.1f, 1f);
    public static readonly Color TrailColor = new(0.2f, 0.8f, 1f, 1f);
    public static readonly Color LineColor = new(0.3f, 1f, 0.3f, 1f);

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        cameraObject.AddComponent<LensFlareBatch>().gameCamera = camera;

        var fountain = new GameObject("Fountain");
        fountain.transform.position = FountainAt;
        fountain.transform.rotation = Rotation.Euler(-90f, 0f, 0f); // forward is up
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.startColor = FountainColor;
        ps.startSpeed = 2.5f;
        ps.startLifetime = 1.2f;
        ps.startSize = 0.35f;
        ps.emissionRate = 40f;
        ps.shapeAngle = 20f;
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0.2f);
        ps.renderMode = ParticleSystemRenderMode.Stretch;
        ps.velocityScale = 0.1f;
        ps.Play();

        var comet = new GameObject("Comet");
        comet.AddComponent<Circle>();
        comet.transform.position = TrailCentre + new Vector3(1.5f, 0f, 0f);
        var trail = comet.AddComponent<TrailRenderer>();
        trail.time = 1f;
        trail.startWidth = 0.4f;
        trail.endWidth = 0.05f;
        trail.startColor = TrailColor;
        trail.endColor = TrailColor with { a = 0f };

        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.15f;
        line.startColor = line.endColor = LineColor;
        line.SetPosition(0, new Vector3(-4f, -3f, 10f));
        line.SetPosition(1, new Vector3(4f, -3f, 10f));

        var sun = new GameObject("Sun").AddComponent<LensFlare>();
        sun.transform.position = FlareAt;
    }

    /// <summary>Circles its object around <see cref="TrailCentre"/> in the view plane, once every two seconds.</summary>
    private sealed class Circle : Behaviour
    {
        protected override void Update()
        {
            float a = Time.time * MathF.PI;
            transform.position = TrailCentre + new Vector3(MathF.Cos(a) * 1.5f, MathF.Sin(a) * 1.5f, 0f);
        }
    }
}
