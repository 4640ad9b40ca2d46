/*
 * Turns particles, trails, lines and lens flares into textured quads sent straight to rlgl.
 * BeginFrame resets the count, DrawWorldEffects runs inside a camera's 3D pass, and DrawFlares
 * runs after it. World shapes set their blend mode, open a run of quads with Begin and pass
 * corners through Quad and Vertex, which convert them to raylib's frame; flares use Quad2D, which
 * works in pixels. The dot texture and the texture cache live as long as the drawer and are
 * released by Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Velthornix.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Color = Velthornix.Engine.Maths.Color;
using EngineCamera = Velthornix.Engine.Rendering.Camera;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// Draws the world's effects for one camera, inside its 3D pass after the transparent meshes: particle systems as
/// one batch of camera-facing (or stretched) quads each, trails and lines as camera-facing bands; then, over the
/// finished view, the lens flares of the camera's flare batches in screen space.
/// </summary>
/// <remarks>Main thread, with the window open. Positions are built in the engine's frame and converted per vertex.</remarks>
internal sealed class EffectsDrawer : IDisposable
{
    /// <summary>
    /// The quad mode of rlgl's Begin, which takes four vertices per shape.
    /// </summary>
    private const int RlQuads = 0x0007;
    /// <summary>
    /// Limits how much batch room is asked for at once: 1024 quads are 4096 vertices. Larger
    /// particle systems are drawn in several runs.
    /// </summary>
    private const int QuadsPerChunk = 1024;

    private readonly Texture2D _dot;
    private readonly Textures.RaylibTextureCache _textures = new();

    public EffectsDrawer()
    {
        // White fading from opaque at the centre to transparent at the rim, so the vertex colour
        // alone decides the tint.
        var image = RL.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>Quads drawn in the last frame, for diagnostics and tests.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>Starts a frame's count.</summary>
    public void BeginFrame() => QuadsDrawn = 0;

    /// <summary>Draws the particles, trails and lines on <paramref name="camera"/>'s layers; called inside its 3D pass.</summary>
    public void DrawWorldEffects(EngineCamera camera, RenderRegistry registry)
    {
        var t = camera.transform;
        var eye = t.position;
        var right = t.right;
        var up = t.up;
        var mask = camera.cullingMask;
        // rlgl queues vertices and applies render state when the queue is drawn, so what is
        // already queued must go out before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Depth is still tested, so solid objects hide effects, but it is not written, or
        // overlapping transparent quads would cut holes in each other.
        Rlgl.DisableDepthMask();
        foreach (var ps in registry.ParticleSystems)
        {
            if (ps.particleCount > 0 && mask.Contains(ps.gameObject.layer))
            {
                DrawParticles(ps, eye, right, up);
            }
        }
        foreach (var trail in registry.Trails)
        {
            // One stored point is enough here, because DrawTrail may add the object's own position
            // as the second.
            if (trail.positionCount > 0 && mask.Contains(trail.gameObject.layer))
            {
                DrawTrail(trail, eye);
            }
        }
        foreach (var line in registry.Lines)
        {
            // A line needs two points; DrawLine divides by the count less one and relies on this
            // check.
            if (line.positionCount > 1 && mask.Contains(line.gameObject.layer))
            {
                DrawLine(line, eye);
            }
        }
        // The last quads must be drawn before blending, depth writes and culling are put back, or
        // they would be drawn with the restored state.
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws the flares of every batch bound to <paramref name="camera"/>; called after its 3D pass.</summary>
    public void DrawFlares(EngineCamera camera, RenderRegistry registry)
    {
        // One active batch on this camera is enough: the registry's flares are then drawn once,
        // however many batches are bound.
        bool bound = false;
        foreach (var batch in registry.FlareBatches)
        {
            if (batch.isActiveAndEnabled && batch.ActiveCamera == camera)
            {
                bound = true;
                break;
            }
        }
        if (!bound || registry.Flares.Count == 0)
        {
            return;
        }
        float width = RL.GetScreenWidth();
        float height = RL.GetScreenHeight();
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(BlendMode.Additive);
        foreach (var flare in registry.Flares)
        {
            float brightness = Math.Min(flare.EffectiveBrightness, 4f);
            float scale = flare.EffectiveScale;
            if (brightness <= 0f || scale <= 0f)
            {
                continue;
            }
            // Screen positions count from the bottom left; the drawing surface's rows from the top.
            var source = new Vector2(flare.screenPosition.X, height - flare.screenPosition.Y);
            // The size is a fraction of the screen height: 0.08 on 1080 rows at scale 1 gives a
            // radius of 86.4 pixels.
            float radius = Math.Max(0f, LensFlare.Finite(flare.size, 0.08f)) * height * scale;
            var color = flare.color;
            Quad2D(source, radius, color * Math.Min(1f, brightness));
            // A halo three times as wide at a quarter of the strength softens the core's edge.
            Quad2D(source, radius * 3f, color * (0.25f * Math.Min(1f, brightness)));
            if (flare.ghosts)
            {
                var axis = centre - source;
                // Positions along the line from the flare through the screen centre, where 0 is
                // the flare, 1 the centre and 2 its mirror image. With the flare at x 200 and the
                // centre at 960, 0.5 gives 580 and 2.2 gives 1872.
                ReadOnlySpan<float> at = [0.5f, 1.3f, 1.7f, 2.2f];
                ReadOnlySpan<float> sizes = [0.25f, 0.4f, 0.15f, 0.6f];
                for (int i = 0; i < at.Length; i++)
                {
                    Quad2D(source + axis * at[i], radius * sizes[i], color * (0.15f * Math.Min(1f, brightness)));
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
    }

    private void DrawParticles(ParticleSystem ps, Vector3 eye, Vector3 right, Vector3 up)
    {
        SetBlend(ps.additive);
        var tint = ps.material?.color ?? Color.white;
        bool stretch = ps.renderMode == ParticleSystemRenderMode.Stretch;
        float lengthScale = ParticleSystem.Finite(ps.lengthScale, 1f);
        float velocityScale = ParticleSystem.Finite(ps.velocityScale, 0f);
        bool world = ps.simulationSpace == ParticleSystemSimulationSpace.World;
        var transform = ps.transform;
        var extra = ParticleSystem.Finite(ps.velocityOverLifetime);
        var particles = ps.LiveParticles;
        int inChunk = 0;
        uint texture = TextureId(ps.material, _dot.Id);
        Begin(texture, Math.Min(particles.Length, QuadsPerChunk));
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float half = ps.GetCurrentSize(p) * 0.5f;
            // Written as a negation so that a NaN size is skipped along with zero and negative
            // ones.
            if (!(half > 0f))
            {
                continue;
            }
            var centre = ps.GetWorldPosition(p);
            var color = ps.GetCurrentColor(p) * tint;
            Vector3 a, b;
            if (stretch)
            {
                var velocity = p.velocity + extra;
                if (!world)
                {
                    // The centre is in world space, so a locally simulated velocity has to be
                    // brought there before it can give the quad's direction.
                    velocity = transform.TransformVector(velocity);
                }
                float speed = velocity.Length();
                // A particle almost at rest has no direction to stretch along, so the camera's up
                // stands in and no division by zero occurs.
                var axis = speed > 1e-5f ? velocity / speed : up;
                var toEye = eye - centre;
                // Perpendicular to both the motion and the view, so the quad turns about its axis
                // to face the eye. Seen end-on the product vanishes and the camera's right is
                // used.
                var side = Vector3.Cross(axis, toEye);
                float sideLength = side.Length();
                side = sideLength > 1e-6f ? side / sideLength : right;
                // Half the quad's length. With half 0.1, lengthScale 2, speed 10 and velocityScale
                // 0.1 it is 0.2 + 0.5 = 0.7; the quad is never made shorter than it is wide.
                float length = half * Math.Max(0f, lengthScale) + speed * velocityScale * 0.5f;
                a = side * half;
                b = axis * Math.Max(half, length);
            }
            else
            {
                a = right * half;
                b = up * half;
            }
            // Checked just before a quad is added, so a system that exactly fills a run opens no
            // empty one. The remaining count includes particles that may yet be skipped, so it is
            // an upper bound.
            if (inChunk == QuadsPerChunk)
            {
                Rlgl.End();
                Begin(texture, Math.Min(particles.Length - i, QuadsPerChunk));
                inChunk = 0;
            }
            Quad(centre - a - b, centre + a - b, centre + a + b, centre - a + b, color, color);
            inChunk++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.positionCount;
        // The band runs from the oldest point to the object itself, so it stays attached while emitting.
        bool withHead = trail.emitting && Vector3.DistanceSquared(trail.GetPosition(n - 1), trail.transform.position) > 1e-8f;
        // A single stored point plus the head makes two points and so one quad.
        int points = n + (withHead ? 1 : 0);
        if (points < 2)
        {
            return;
        }
        SetBlend(trail.additive);
        var tint = trail.material?.color ?? Color.white;
        // Keeps the age division below from dividing by zero.
        float life = Math.Max(1e-4f, trail.Lifetime);
        float now = trail.World.Time.time;
        float startWidth = ParticleSystem.Finite(trail.startWidth, 1f);
        float endWidth = ParticleSystem.Finite(trail.endWidth, 0f);
        Begin(TextureId(trail.material, Rlgl.GetTextureIdDefault()), points - 1);
        Vector3 prevP = default, prevSide = default;
        Color prevColor = default;
        for (int i = 0; i < points; i++)
        {
            var p = i < n ? trail.GetPosition(i) : trail.transform.position;
            // 0 at the head, 1 at the tail, by age.
            float age = i < n ? Math.Clamp((now - trail.GetTime(i)) / life, 0f, 1f) : 0f;
            float width = Math.Max(0f, startWidth + (endWidth - startWidth) * age);
            var color = Color.Lerp(trail.startColor, trail.endColor, age) * tint;
            // The direction at a point runs from its previous to its next neighbour, which bends
            // the band smoothly; at either end the point itself replaces the missing neighbour.
            var next = i + 1 < points ? (i + 1 < n ? trail.GetPosition(i + 1) : trail.transform.position) : p;
            var before = i > 0 ? prevP : p;
            var side = Side(next - before, eye - p) * (width * 0.5f);
            if (i > 0)
            {
                // Reuses the previous point's edge, so neighbouring quads meet without a gap. The
                // first point only stores its edge, which gives one quad fewer than there are
                // points.
                Quad(prevP - prevSide, prevP + prevSide, p + side, p - side, prevColor, color);
            }
            prevP = p;
            prevSide = side;
            prevColor = color;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLine(LineRenderer line, Vector3 eye)
    {
        SetBlend(line.additive);
        var tint = line.material?.color ?? Color.white;
        var points = line.Positions;
        var transform = line.transform;
        bool local = !line.useWorldSpace;
        float startWidth = ParticleSystem.Finite(line.startWidth, 1f);
        float endWidth = ParticleSystem.Finite(line.endWidth, 1f);
        Begin(TextureId(line.material, Rlgl.GetTextureIdDefault()), points.Length - 1);
        Vector3 prevP = default, prevSide = default;
        Color prevColor = default;
        int last = points.Length - 1;
        for (int i = 0; i <= last; i++)
        {
            var p = local ? transform.TransformPoint(points[i]) : points[i];
            var next = i < last ? (local ? transform.TransformPoint(points[i + 1]) : points[i + 1]) : p;
            var before = i > 0 ? prevP : p;
            // Goes by index, not by distance: the third of five points gets 0.5 wherever it lies.
            // Width and colour follow it.
            float f = (float)i / last;
            float width = Math.Max(0f, startWidth + (endWidth - startWidth) * f);
            var color = Color.Lerp(line.startColor, line.endColor, f) * tint;
            var side = Side(next - before, eye - p) * (width * 0.5f);
            if (i > 0)
            {
                Quad(prevP - prevSide, prevP + prevSide, p + side, p - side, prevColor, color);
            }
            prevP = p;
            prevSide = side;
            prevColor = color;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The unit direction across a band, facing the eye. Repeated points, or a band seen end-on,
    /// give zero, so the band narrows to nothing there instead of spreading NaN.
    /// </summary>
    private static Vector3 Side(Vector3 tangent, Vector3 toEye)
    {
        var side = Vector3.Cross(tangent, toEye);
        float length = side.Length();
        return length > 1e-6f && float.IsFinite(length) ? side / length : Vector3.Zero;
    }

    // The material's texture by name (the particles' soft dot or plain white when it names none or none is found).
    private uint TextureId(Velthornix.Engine.Rendering.Material? material, uint fallback)
    {
        var texture = TextureLookup.Find(material);
        return texture is not null && _textures.TryGet(texture, out var gpu) && gpu.Id != 0 ? gpu.Id : fallback;
    }

    private static void SetBlend(bool additive)
    {
        // Quads already queued must be drawn under the blend mode they were meant for.
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
    }

    private static void Begin(uint texture, int quads)
    {
        // Making room may draw the current batch, so it has to happen before Begin and not between
        // the vertices of a quad. The caller closes the run with Rlgl.End and clears the texture.
        Rlgl.CheckRenderBatchLimit(Math.Max(1, quads) * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
    }

    // One quad in the engine's frame: a and b on the first edge (colour c0), c and d on the second (colour c1).
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color c0, Color c1)
    {
        var k0 = RaylibRenderer.ToColor(c0);
        var k1 = RaylibRenderer.ToColor(c1);
        Vertex(a, 0f, 1f, k0);
        Vertex(b, 1f, 1f, k0);
        Vertex(c, 1f, 0f, k1);
        Vertex(d, 0f, 0f, k1);
        QuadsDrawn++;
    }

    private static void Vertex(Vector3 p, float u, float v, Raylib_cs.Color color)
    {
        var rh = FrameConversion.ToRightHanded(p);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(rh.X, rh.Y, rh.Z);
    }

    private void Quad2D(Vector2 centre, float radius, Color color)
    {
        // Also rejects NaN, so such a flare adds nothing to the count.
        if (!(radius > 0f))
        {
            return;
        }
        var k = RaylibRenderer.ToColor(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
        Rlgl.TexCoord2f(0f, 0f);
        // Corners go top left, bottom left, bottom right, top right. With rows growing downward
        // this is the front side, and culling is on again by now.
        Rlgl.Vertex2f(centre.X - radius, centre.Y - radius);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(centre.X - radius, centre.Y + radius);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(centre.X + radius, centre.Y + radius);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(centre.X + radius, centre.Y - radius);
        Rlgl.End();
        Rlgl.SetTexture(0);
        QuadsDrawn++;
    }

    /// <summary>
    /// Both releases need the graphics context, so this must run before the window closes.
    /// </summary>
    public void Dispose()
    {
        _textures.Dispose();
        RL.UnloadTexture(_dot);
    }
}
