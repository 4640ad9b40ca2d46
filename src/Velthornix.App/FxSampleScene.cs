using System.Numerics;
using Velthornix.Content.Imaging;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Timing;

namespace Velthornix.App;

/// <summary>
/// A check scene for the effect drawing (opened with <c>--scene fx-sample</c>): over a black view, a particle
/// fountain on the left, a trail drawn by an object circling on the right, a line along the bottom, a lens
/// flare at the top and a shield bubble in the middle with its fresnel rim and a hit on its right side; drawn at
/// the highest quality level. <c>--scene fx-sample-graded</c> is the same through a colour-grading table that
/// swaps red and blue. The windowed tests read the regions from the constants here.
/// </summary>
internal static class FxSampleScene
{
    public const string SceneName = "fx-sample";
    public const string GradedSceneName = "fx-sample-graded";

    /// <summary>Where the effects stand, in world units, seen from the camera at the origin looking along +Z.</summary>
    public static readonly Vector3 FountainAt = new(-3f, -1f, 10f), TrailCentre = new(3f, 0f, 10f), FlareAt = new(0f, 3f, 10f),
        ShieldAt = new(0f, -0.5f, 10f);

    /// <summary>Radius of the shield bubble.</summary>
    public const float ShieldRadius = 1.2f;

    public static readonly Color FountainColor = new(1f, 0.55f, 0.1f, 1f);
    public static readonly Color TrailColor = new(0.2f, 0.8f, 1f, 1f);
    public static readonly Color LineColor = new(0.3f, 1f, 0.3f, 1f);
    public static readonly Color RimColor = new(0.3f, 0.5f, 1f, 1f);
    public static readonly Color HitColor = new(1f, 1f, 1f, 1f);

    public static void Register()
    {
        SceneManager.RegisterScene(SceneName, _ => Build(graded: false));
        SceneManager.RegisterScene(GradedSceneName, _ => Build(graded: true));
    }

    private static void Build(bool graded)
    {
        QualitySettings.SetQualityLevel(QualitySettings.maxLevel);
        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        cameraObject.AddComponent<LensFlareBatch>().gameCamera = camera;
        cameraObject.AddComponent<ShieldPostProcess>();
        if (graded)
        {
            cameraObject.AddComponent<ColorGradingFilter>().lutTexture = SwapRedBlue();
        }

        var shield = new GameObject("Shield");
        shield.transform.position = ShieldAt;
        shield.transform.localScale = new Vector3(ShieldRadius * 2f);
        var sphere = PrimitiveMeshes.CreateSphere();
        shield.AddComponent<MeshFilter>().sharedMesh = sphere;
        var bubble = new Material(new Color(0.15f, 0.25f, 0.5f, 1f), "Shield") { shader = ShieldShaders.SurfaceActivation, transparent = true };
        bubble.SetFloat(ShieldShaders.Activation, 0.6f); // coming up: the lower part shown, its edge glowing
        shield.AddComponent<MeshRenderer>().sharedMaterial = bubble;
        var rim = new Material(RimColor, "Shield rim") { shader = ShieldShaders.PostProcess };
        rim.SetFloat(ShieldShaders.FresnelPower, 2f);
        shield.AddComponent<ShieldSurface>().postProcessMaterial = rim;
        ShieldHitFlash.Create(shield.transform, sphere, null, ShieldAt + new Vector3(ShieldRadius, 0f, 0f), 0.8f, HitColor, 1000f, 1);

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

    // A strip table (16 slices of 16x16) that swaps the red and blue of every colour.
    private static Texture2D SwapRedBlue()
    {
        const int n = 16;
        var rgba = new byte[n * n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n * n; x++)
            {
                int i = (y * n * n + x) * 4;
                rgba[i] = (byte)(x / n * 255 / (n - 1)); // blue's slice becomes red
                rgba[i + 1] = (byte)(y * 255 / (n - 1));
                rgba[i + 2] = (byte)(x % n * 255 / (n - 1)); // red becomes blue
                rgba[i + 3] = 255;
            }
        }
        return Texture2D.FromPng(PngEncoder.Encode(n * n, n, rgba));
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
