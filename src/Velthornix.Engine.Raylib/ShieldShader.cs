/*
 * Draws additive shield effects with one shader program whose mode uniform picks the formula: 0
 * for rims, 1 for hit flashes, 2 for the patterned bubble. Draws picks out the materials that
 * belong here, DrawSurface draws one such renderer in mode 2, and Draw walks the registry's hits
 * in mode 1 and then its surfaces in mode 0. Both hand their meshes to DrawMesh, which adds tint,
 * strength and model matrix. Uniforms stay in the program between draws, so a path must set the
 * mode and its own values before its first mesh.
 */
using System.Numerics;
using Raylib_cs;
using Velthornix.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Color = Velthornix.Engine.Maths.Color;
using RaylibMaterial = Raylib_cs.Material;
using EngineCamera = Velthornix.Engine.Rendering.Camera;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// Draws the force-shield package inside a camera's 3D pass, added over the view: hit flashes (a patch of light
/// around the hit on the shield mesh, fading with its progress) at every quality level, then, for a camera with a
/// <see cref="ShieldPostProcess"/> at quality 1 and up, the fresnel rim of every drawn <see cref="ShieldSurface"/>.
/// </summary>
/// <remarks>Main thread, with the window open. When the shader does not compile the package draws nothing.</remarks>
internal sealed unsafe class ShieldShader : IDisposable
{
    /// <summary>
    /// The attribute names and mvp, matModel and matNormal are ones raylib looks up itself, so
    /// renaming them would leave them unfilled. fragLocal stays untransformed, which ties the
    /// bubble's pattern and reveal to the mesh, not to the world.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragLocal;
        void main()
        {
            fragLocal = vertexPosition;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Each mode yields a factor k that scales the tint. Rim: a face seen head-on gives 0 and one
    /// seen edge-on gives 1; with the dot at 0.5 and power 3, k is 0.125. Hit: with radius 2, a
    /// point 1 away gets 0.5 and one 2 or more away gets 0. Bubble: local y from -0.5 to 0.5
    /// becomes height 0 to 1, so at activation 0.5 the lower half shows, with a glow within 0.08 of
    /// the cut. Above 0.999 the glow is switched off, so a full shield has no edge line.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragLocal;
        uniform int mode;
        uniform float activation;
        uniform float pattern;
        uniform vec3 viewPos;
        uniform vec4 tint;
        uniform float power;
        uniform float strength;
        uniform vec4 hit;
        out vec4 finalColor;
        void main()
        {
            float k;
            if (mode == 0)
            {
                vec3 v = normalize(viewPos - fragPosition);
                k = pow(1.0 - abs(dot(normalize(fragNormal), v)), power);
            }
            else if (mode == 1)
            {
                float d = distance(fragPosition, hit.xyz);
                k = 1.0 - smoothstep(0.0, max(hit.w, 0.0001), d);
            }
            else
            {
                // The bubble: a cell pattern, revealed from the bottom up to the activation level, its edge glowing.
                float h = clamp(fragLocal.y + 0.5, 0.0, 1.0);
                vec3 q = fragLocal * pattern;
                float cells = 0.5 + 0.5 * sin(q.x * 6.283) * sin(q.y * 6.283) * sin(q.z * 6.283);
                float shown = step(h, activation);
                float edge = 1.0 - smoothstep(0.0, 0.08, abs(h - activation));
                k = shown * (0.25 + 0.35 * cells) + edge * 1.5 * step(activation, 0.999);
            }
            finalColor = vec4(tint.rgb * k * strength, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly RaylibMaterial _material;
    /// <summary>
    /// Uniform locations belong to the linked program, so they are looked up once and hold only for
    /// _shader.
    /// </summary>
    private readonly int _mode, _viewPos, _tint, _power, _strength, _hit, _activation, _pattern;

    public ShieldShader()
    {
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = RL.IsShaderValid(_shader);
        _mode = RL.GetShaderLocation(_shader, "mode");
        _viewPos = RL.GetShaderLocation(_shader, "viewPos");
        _tint = RL.GetShaderLocation(_shader, "tint");
        _power = RL.GetShaderLocation(_shader, "power");
        _strength = RL.GetShaderLocation(_shader, "strength");
        _hit = RL.GetShaderLocation(_shader, "hit");
        _activation = RL.GetShaderLocation(_shader, "activation");
        _pattern = RL.GetShaderLocation(_shader, "pattern");
        _material = RL.LoadMaterialDefault();
        // RL.DrawMesh binds the shader held by the material, so this must be the same program that
        // the uniforms are set on.
        _material.Shader = _shader;
    }

    /// <summary>False when the shader did not compile.</summary>
    public bool IsValid { get; }

    /// <summary>Shield meshes drawn in the last camera pass (hits and rims).</summary>
    public int Drawn { get; private set; }

    /// <summary>Whether <paramref name="material"/> is a shield surface, which this shader draws instead of the lit one.</summary>
    public bool Draws(Rendering.Material? material) =>
        IsValid && material?.shader is ShieldShaders.Surface or ShieldShaders.SurfaceActivation;

    /// <summary>
    /// Draws a shield surface (a renderer whose material <see cref="Draws"/>): its pattern shown up to
    /// <see cref="ShieldShaders.Activation"/> (0..1 over the mesh's height; below 0 nothing), scaled by
    /// <see cref="ShieldShaders.PatternScale"/>, in the material's colour, added over the view.
    /// </summary>
    public void DrawSurface(MeshRenderer renderer, MeshCache meshes)
    {
        // Relies on the caller having asked Draws first: that is what rules out a null material
        // and an invalid shader.
        var m = renderer.sharedMaterial!;
        // A missing or non-finite activation counts as fully shown. Only the top is capped here
        // (1.7 becomes 1), because zero and negative values leave through the return below.
        float activation = m.floats.TryGetValue(ShieldShaders.Activation, out var a) && float.IsFinite(a) ? Math.Min(a, 1f) : 1f;
        if (activation <= 0f)
        {
            return;
        }
        // The pattern repeats this many times per unit of the mesh's local space, 4 when the
        // material gives no finite value.
        float pattern = m.floats.TryGetValue(ShieldShaders.PatternScale, out var p) && float.IsFinite(p) ? p : 4f;
        // Geometry still waiting in raylib's batch is flushed first, or it would be drawn with the
        // culling and blending set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.Additive);
        RL.SetShaderValue(_shader, _mode, 2, ShaderUniformDataType.Int);
        RL.SetShaderValue(_shader, _activation, activation, ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _pattern, pattern, ShaderUniformDataType.Float);
        DrawMesh(renderer, meshes, m.color, 1f);
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws the hits and, where the pass runs, the rims on <paramref name="camera"/>'s layers.</summary>
    public void Draw(EngineCamera camera, RenderRegistry registry, MeshCache meshes)
    {
        // Reset before the early return, so a pass with nothing to draw reports 0 and not the
        // previous count.
        Drawn = 0;
        if (!IsValid || (registry.ShieldHits.Count == 0 && registry.ShieldSurfaces.Count == 0))
        {
            return;
        }
        var mask = camera.cullingMask;
        // Mesh positions reach the shader in the right-handed frame, so the eye must be converted
        // too. Only the rim formula reads it.
        RL.SetShaderValue(_shader, _viewPos, FrameConversion.ToRightHanded(camera.transform.position), ShaderUniformDataType.Vec3);
        Rlgl.DrawRenderBatchActive();
        // Without depth writes, overlapping flashes and rims add up instead of hiding one another.
        // Culling is off so that the far side of a shield contributes as well.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.Additive);

        RL.SetShaderValue(_shader, _mode, 1, ShaderUniformDataType.Int);
        foreach (var flash in registry.ShieldHits)
        {
            if (!mask.Contains(flash.gameObject.layer))
            {
                continue;
            }
            // The material's hit colour wins only when its alpha is above 0; with no material, or
            // with alpha 0, the flash's own colour is used.
            var color = flash.material?.GetColor(ShieldShaders.HitColor) is { a: > 0f } c ? c : flash.color;
            var hit = FrameConversion.ToRightHanded(flash.hitPosition);
            // The position and radius share one vec4: xyz is the centre, w the distance at which
            // the light has faded to nothing.
            RL.SetShaderValue(_shader, _hit, new Vector4(hit, flash.radius), ShaderUniformDataType.Vec4);
            // Fades linearly: progress 0.75 leaves a strength of 0.25, and at 1 DrawMesh skips the
            // mesh.
            DrawMesh(flash, meshes, color, 1f - flash.progress);
        }

        var post = camera.GetComponent<ShieldPostProcess>();
        if (post is { isActiveAndEnabled: true } && ShieldPostProcess.RunsAtCurrentQuality)
        {
            RL.SetShaderValue(_shader, _mode, 0, ShaderUniformDataType.Int);
            foreach (var surface in registry.ShieldSurfaces)
            {
                if (!surface.IsDrawn || !mask.Contains(surface.gameObject.layer))
                {
                    continue;
                }
                var m = surface.postProcessMaterial!;
                var color = m.colors.TryGetValue(ShieldShaders.FresnelColor, out var f) ? f : m.color;
                // The floor of 0.01 keeps the exponent positive, so a zero or negative power can't
                // light the whole surface evenly or blow up where the base nears 0.
                float power = m.floats.TryGetValue(ShieldShaders.FresnelPower, out var p) && float.IsFinite(p) ? Math.Max(0.01f, p) : 3f;
                // Here activation dims the whole rim, unlike in DrawSurface, where it sets how
                // high the shield is revealed.
                float activation = m.floats.TryGetValue(ShieldShaders.Activation, out var a) && float.IsFinite(a) ? Math.Clamp(a, 0f, 1f) : 1f;
                RL.SetShaderValue(_shader, _power, power, ShaderUniformDataType.Float);
                DrawMesh(surface, meshes, color, activation * post.EffectiveIntensity);
            }
        }

        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        // Depth writes come back on last, so that whatever is drawn after this pass can hide what
        // lies behind it again.
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Sets what differs per mesh and draws it; the mode and its own uniforms must already be set.
    /// The owner needs a MeshFilter on the same object, otherwise nothing is drawn or counted.
    /// </summary>
    private void DrawMesh(Velthornix.Engine.Core.Component owner, MeshCache meshes, Color color, float strength)
    {
        var mesh = owner.GetComponent<MeshFilter>()?.sharedMesh;
        // Written as a negated comparison so that a NaN strength is rejected along with zero and
        // negative ones.
        if (mesh is null || !(strength > 0f) || !meshes.TryGet(mesh, out var gpu))
        {
            return;
        }
        RL.SetShaderValue(_shader, _tint, new Vector4(color.r, color.g, color.b, color.a), ShaderUniformDataType.Vec4);
        // Alpha acts through the strength, since the shader reads only the tint's rgb: strength
        // 0.5 with alpha 0.5 gives 0.25.
        RL.SetShaderValue(_shader, _strength, strength * color.a, ShaderUniformDataType.Float);
        var model = FrameConversion.ToRightHanded(owner.transform.localToWorldMatrix);
        // raylib takes the matrix with rows and columns swapped; without the transpose the
        // translation would land in the wrong elements.
        RL.DrawMesh(gpu, _material, Matrix4x4.Transpose(model));
        Drawn++;
    }

    /// <summary>
    /// Deleting the program needs the GL context, so this must run before the window is closed.
    /// </summary>
    public void Dispose() => RL.UnloadShader(_shader);
}
