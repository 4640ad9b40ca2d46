using System.Numerics;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Raylib.UI;
using Velthornix.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Camera3D = Raylib_cs.Camera3D;
using CameraProjection = Raylib_cs.CameraProjection;
using RaylibColor = Raylib_cs.Color;
using Color = Velthornix.Engine.Maths.Color;
using RaylibMaterial = Raylib_cs.Material;
using MaterialMapIndex = Raylib_cs.MaterialMapIndex;
using EngineCamera = Velthornix.Engine.Rendering.Camera;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// Draws the world at the render phase: cameras by depth, each clearing to its sky (<see cref="SkyShader"/>) or colour and drawing its layers' mesh renderers (opaque by
/// render queue, then transparent back to front) with the lit shader, then the shield package (<see cref="ShieldShader"/>),
/// then its effects (<see cref="EffectsDrawer"/>: particles, trails, lines, then the lens flares over the view); the
/// cameras up to the last one with a colour-grading filter go through <see cref="ColorGradingPass"/>; then the screen
/// labels, then the interface's
/// canvases. The frame stays
/// open until <see cref="Present"/>, so a screenshot can be taken of exactly what was drawn.
/// </summary>
/// <remarks>Needs an open <see cref="RaylibWindow"/>. Main thread only.</remarks>
public sealed unsafe class RaylibRenderer : IEngineSystem, IDisposable
{
    private static readonly Logger s_log = Log.For("Renderer");

    private readonly LitShader _shader;
    private readonly SkyShader _sky;
    private readonly MeshCache _meshes = new();
    private readonly RaylibMaterial _material;
    private readonly CanvasRenderer _canvasRenderer = new();
    private readonly EffectsDrawer _effects;
    private readonly ShieldShader _shields;
    private readonly ColorGradingPass _grading;
    private readonly List<EngineCamera> _cameras = new();
    private readonly List<(MeshRenderer Renderer, int Queue, float Distance, long Order)> _opaque = new();
    private readonly List<(MeshRenderer Renderer, int Queue, float Distance, long Order)> _transparent = new();
    private bool _frameOpen;
    private bool _warnedDepthClear;

    /// <summary>Creates the renderer; the window must be open.</summary>
    public RaylibRenderer()
    {
        _shader = new LitShader();
        _sky = new SkyShader();
        if (!_sky.IsValid)
        {
            s_log.Warning("The sky shader failed to compile; skies are drawn as a plain gradient.");
        }
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _effects = new EffectsDrawer();
        _shields = new ShieldShader();
        if (!_shields.IsValid)
        {
            s_log.Warning("The shield shader failed to compile; shields are drawn without hits and rims.");
        }
        _grading = new ColorGradingPass();
        if (!_grading.IsValid)
        {
            s_log.Warning("The colour-grading shader failed to compile; views are drawn ungraded.");
        }
    }

    /// <summary>Effect quads (particles, trail and line segments, flare sprites) drawn in the last frame.</summary>
    public int EffectQuadsDrawn => _effects.QuadsDrawn;

    /// <summary>Number of frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <inheritdoc />
    public void Run(EngineWorld world, FramePhase phase)
    {
        _canvasRenderer.Attach(world);
        if (phase != FramePhase.Render)
        {
            return;
        }
        if (!_frameOpen)
        {
            RL.BeginDrawing();
            _frameOpen = true;
        }
        DrawWorld(world);
        _canvasRenderer.Draw(world);
        Rlgl.DrawRenderBatchActive();
        _meshes.EndFrame();
        FramesDrawn++;
    }

    /// <summary>
    /// Writes the frame drawn since the last <see cref="Present"/> to a PNG file at <paramref name="path"/>
    /// (made absolute against the working directory). False when no frame is open or the file could not be written.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        if (!_frameOpen)
        {
            return false;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            return RL.ExportImage(image, full);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Shows the frame, paces to the target frame rate and polls the window's events.</summary>
    public void Present()
    {
        if (!_frameOpen)
        {
            RL.BeginDrawing();
            RL.ClearBackground(RaylibColor.Black);
        }
        RL.EndDrawing();
        _frameOpen = false;
    }

    private void DrawWorld(EngineWorld world)
    {
        var registry = RenderRegistry.For(world);
        var settings = RenderSettings.For(world);
        _effects.BeginFrame();

        _cameras.Clear();
        _cameras.AddRange(registry.Cameras);
        // Insertion sort by depth: stable, so equal depths keep their enable order, and no allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }

        if (_cameras.Count == 0)
        {
            RL.ClearBackground(RaylibColor.Black);
        }
        var sun = settings.EffectiveSun(registry);
        // The cameras up to the last graded one draw off screen and reach the screen through its filter.
        int graded = -1;
        ColorGradingFilter? filter = null;
        for (int i = _cameras.Count - 1; i >= 0 && graded < 0; i--)
        {
            if (_grading.FilterOf(_cameras[i]) is { } f)
            {
                graded = i;
                filter = f;
            }
        }
        if (filter is not null)
        {
            _grading.Begin();
        }
        for (int i = 0; i < _cameras.Count; i++)
        {
            DrawCamera(_cameras[i], registry, settings, sun);
            if (i == graded)
            {
                _grading.End(filter!);
            }
        }
        foreach (var label in registry.Labels)
        {
            if (!string.IsNullOrEmpty(label.text))
            {
                RL.DrawText(label.text, (int)label.position.X, (int)label.position.Y, Math.Max(1, label.fontSize), ToColor(label.color));
            }
        }
    }

    private void DrawCamera(EngineCamera camera, RenderRegistry registry, RenderSettingsState settings, Light? sun)
    {
        Clear(camera, settings);

        var t = camera.transform;
        var eye = t.position;
        var forward = t.forward;
        var eyeRh = FrameConversion.ToRightHanded(eye);
        var view = new Camera3D(
            eyeRh,
            eyeRh + FrameConversion.ToRightHanded(forward),
            FrameConversion.ToRightHanded(t.up),
            camera.fieldOfView,
            CameraProjection.Perspective);

        _opaque.Clear();
        _transparent.Clear();
        long order = 0;
        foreach (var r in registry.Renderers)
        {
            order++;
            if (!camera.cullingMask.Contains(r.gameObject.layer))
            {
                continue;
            }
            var mat = r.sharedMaterial;
            float distance = Vector3.DistanceSquared(r.transform.position, eye);
            var entry = (r, mat?.renderQueue ?? Material.GeometryQueue, distance, order);
            if (mat is { transparent: true })
            {
                _transparent.Add(entry);
            }
            else
            {
                _opaque.Add(entry);
            }
        }
        _opaque.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Order.CompareTo(b.Order));
        _transparent.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
            : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));

        Rlgl.SetClipPlanes(Math.Max(1e-4f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 1e-3f, camera.farClipPlane));
        RL.BeginMode3D(view);
        _shader.SetScene(settings, sun, eyeRh);
        foreach (var e in _opaque)
        {
            DrawRenderer(e.Renderer);
        }
        if (_transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var e in _transparent)
            {
                DrawRenderer(e.Renderer);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        _shields.Draw(camera, registry, _meshes);
        _effects.DrawWorldEffects(camera, registry);
        RL.EndMode3D();
        _effects.DrawFlares(camera, registry);
    }

    private void DrawRenderer(MeshRenderer renderer)
    {
        var filter = renderer.GetComponent<MeshFilter>();
        var mesh = filter?.sharedMesh;
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu))
        {
            return;
        }
        var mat = renderer.sharedMaterial;
        if (_shields.Draws(mat))
        {
            _shields.DrawSurface(renderer, _meshes);
            return;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(mat?.color ?? Color.white);
        // Code that writes the named colour straight into the table is honoured too.
        var emission = mat is null ? Color.clear
            : mat.colors.TryGetValue(Material.EmissionColorProperty, out var named) ? named : mat.emission;
        _shader.SetEmission(emission);
        var model = FrameConversion.ToRightHanded(renderer.transform.localToWorldMatrix);
        // The drawing library stores matrices column-major with column vectors: the transpose of System.Numerics'.
        RL.DrawMesh(gpu, _material, Matrix4x4.Transpose(model));
    }

    private void Clear(EngineCamera camera, RenderSettingsState settings)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox when _sky.IsValid:
                RL.ClearBackground(RaylibColor.Black);
                _sky.Draw(camera, settings);
                break;
            case CameraClearFlags.Skybox:
            {
                var top = settings.skybox?.color ?? settings.ambientSkyColor;
                var bottom = settings.skybox?.emission ?? (settings.fog ? settings.fogColor : settings.ambientEquatorColor);
                RL.ClearBackground(ToColor(bottom));
                RL.DrawRectangleGradientV(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), ToColor(top with { a = 1f }), ToColor(bottom with { a = 1f }));
                Rlgl.DrawRenderBatchActive();
                break;
            }
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(ToColor(camera.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                if (!NativeGl.ClearDepth() && !_warnedDepthClear)
                {
                    _warnedDepthClear = true;
                    s_log.Warning("The GL library was not found; cameras that clear depth only draw without clearing it.");
                }
                break;
            case CameraClearFlags.Nothing:
                break;
        }
    }

    internal static RaylibColor ToColor(Color color)
    {
        var c = new Vector4(color.r, color.g, color.b, color.a);
        var b = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new RaylibColor((byte)b.X, (byte)b.Y, (byte)b.Z, (byte)b.W);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _canvasRenderer.Dispose();
        _effects.Dispose();
        _shields.Dispose();
        _grading.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        _sky.Dispose();
    }
}
