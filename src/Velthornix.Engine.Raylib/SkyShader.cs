/*
 * Paints the sky by running a fragment shader over a window-sized rectangle. The constructor
 * compiles the program and stores its uniform locations; Draw then reads the camera and the scene
 * settings, uploads them through the Set overloads and draws the rectangle. Colour and Value
 * choose between the sky material's entry and a fallback, which is how a scene without a sky
 * material ends up with the plain ambient gradient. The rectangle is in pixels, so Draw needs
 * raylib's 2D projection, not a 3D camera mode.
 */
using System.Numerics;
using Raylib_cs;
using Velthornix.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Color = Velthornix.Engine.Maths.Color;
using Material = Velthornix.Engine.Rendering.Material;
using Camera = Velthornix.Engine.Rendering.Camera;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// The sky, drawn before everything else as one screen-filling quad whose colour depends only on the view
/// direction: a three-colour gradient (top, horizon, bottom), a noise nebula in two tints and a star field. A sky
/// material (shader "sky") gives the values; without one the scene's ambient gradient is drawn with no nebula or
/// stars. Directions are in the engine's frame.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    /// <summary>The shader name content gives sky materials.</summary>
    public const string Name = "sky";

    /// <summary>
    /// Only places the rectangle. The texture coordinate and vertex colour have no effect on the
    /// result, because the fragment shader works from gl_FragCoord.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The pixel becomes -1..1 on both axes and is turned into a direction along the camera's axes;
    /// mid-screen gives camForward. The direction's y picks the gradient: at 0.5, pow gives about
    /// 0.66, so the colour is two thirds of the way from horizon to top. The five noise octaves
    /// weigh 0.97 in total; nebula appears where they sum above 0.42 and is full from 0.78. Stars
    /// live in cells of the direction scaled by 220, and a cell has one when its hash exceeds 1 -
    /// starDensity. Seed shifts the nebula and reselects the star cells.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec2 screenSize;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform float tanHalfFov;
        uniform float aspect;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform vec3 nebulaA;
        uniform vec3 nebulaB;
        uniform float nebulaStrength;
        uniform float nebulaScale;
        uniform float seed;
        uniform float starDensity;
        uniform float starBrightness;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float valueNoise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        float fbm(vec3 p)
        {
            float v = 0.0;
            float a = 0.5;
            for (int i = 0; i < 5; i++)
            {
                v += a * valueNoise(p);
                p = p * 2.03 + vec3(1.7, 9.2, 3.4);
                a *= 0.5;
            }
            return v;
        }

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * aspect * tanHalfFov * camRight + ndc.y * tanHalfFov * camUp);
            float h = dir.y;
            vec3 col = h >= 0.0 ? mix(horizonColor, topColor, pow(h, 0.6)) : mix(horizonColor, bottomColor, pow(-h, 0.6));

            if (nebulaStrength > 0.0)
            {
                vec3 p = dir * nebulaScale + vec3(seed * 1.37, seed * 0.71, seed * 2.13);
                float body = fbm(p);
                float tint = fbm(p * 1.9 + vec3(5.2, 1.3, 7.7));
                float cloud = smoothstep(0.42, 0.78, body);
                col += nebulaStrength * cloud * mix(nebulaA, nebulaB, clamp(tint * 1.6 - 0.3, 0.0, 1.0));
            }

            if (starDensity > 0.0)
            {
                vec3 sp = dir * 220.0;
                vec3 cell = floor(sp);
                float r = hash(cell + vec3(seed));
                if (r > 1.0 - starDensity)
                {
                    vec3 centre = cell + 0.5 + (vec3(hash(cell + 3.1), hash(cell + 5.7), hash(cell + 9.3)) - 0.5) * 0.5;
                    float d = length(sp - centre);
                    float glow = smoothstep(0.45, 0.0, d);
                    col += starBrightness * glow * (0.4 + 0.6 * hash(cell * 1.31 + 2.0)) * vec3(0.9, 0.95, 1.0);
                }
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    private readonly int _screenSize, _camRight, _camUp, _camForward, _tanHalfFov, _aspect, _top, _horizon, _bottom,
        _nebulaA, _nebulaB, _nebulaStrength, _nebulaScale, _seed, _starDensity, _starBrightness;

    public SkyShader()
    {
        // Must come before the lookups below, because Loc reads the Shader property.
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = RL.IsShaderValid(Shader);
        _screenSize = Loc("screenSize");
        _camRight = Loc("camRight");
        _camUp = Loc("camUp");
        _camForward = Loc("camForward");
        _tanHalfFov = Loc("tanHalfFov");
        _aspect = Loc("aspect");
        _top = Loc("topColor");
        _horizon = Loc("horizonColor");
        _bottom = Loc("bottomColor");
        _nebulaA = Loc("nebulaA");
        _nebulaB = Loc("nebulaB");
        _nebulaStrength = Loc("nebulaStrength");
        _nebulaScale = Loc("nebulaScale");
        _seed = Loc("seed");
        _starDensity = Loc("starDensity");
        _starBrightness = Loc("starBrightness");
    }

    public Shader Shader { get; }

    /// <summary>False when the shader did not compile: the renderer then draws a plain two-colour gradient.</summary>
    public bool IsValid { get; }

    /// <summary>Draws the sky over the whole screen for a camera.</summary>
    public void Draw(Camera camera, RenderSettingsState settings)
    {
        // Read on each call because the window can be resized between frames.
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var t = camera.transform;
        // A skybox with another shader name is treated as no sky material, so the lookups below
        // all return their fallbacks.
        var sky = settings.skybox is { shader: Name } material ? material : null;
        Set(_screenSize, new Vector2(w, h));
        // The axes stay in the engine's frame with no handedness conversion: the shader only
        // combines them into a direction whose y is the height above the horizon.
        Set(_camRight, t.right);
        Set(_camUp, t.up);
        Set(_camForward, t.forward);
        // Half the field of view, from degrees to radians: 60 degrees gives tan(30°), about 0.577.
        // It is the vertical angle, since the shader widens only x by the aspect.
        Set(_tanHalfFov, MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f));
        // The cast keeps the fraction: 1280 by 720 gives 1.78, where integer division would give
        // 1. A zero height falls back to 1 instead of dividing by zero.
        Set(_aspect, h > 0 ? (float)w / h : 1f);
        Set(_top, Rgb(Colour(sky, "top", settings.ambientSkyColor)));
        Set(_horizon, Rgb(Colour(sky, "horizon", settings.ambientEquatorColor)));
        Set(_bottom, Rgb(Colour(sky, "bottom", settings.ambientGroundColor)));
        Set(_nebulaA, Rgb(Colour(sky, "nebulaA", Color.black)));
        Set(_nebulaB, Rgb(Colour(sky, "nebulaB", Color.black)));
        // With a strength of 0 the shader skips the nebula, noise included; a density of 0 does
        // the same for the stars.
        Set(_nebulaStrength, Value(sky, "nebulaStrength", 0f));
        Set(_nebulaScale, Value(sky, "nebulaScale", 2f));
        Set(_seed, Value(sky, "seed", 0f));
        // Used as the share of star cells that hold a star, hence the 0..1 range: 0.01 lights
        // roughly one cell in a hundred.
        Set(_starDensity, Math.Clamp(Value(sky, "starDensity", 0f), 0f, 1f));
        Set(_starBrightness, Value(sky, "starBrightness", 0f));
        RL.BeginShaderMode(Shader);
        // The white is never seen, because the fragment shader ignores the vertex colour and
        // writes its own.
        RL.DrawRectangle(0, 0, w, h, Raylib_cs.Color.White);
        RL.EndShaderMode();
        // Leaves nothing of the sky waiting in the batch: meshes are drawn at once, so a rectangle
        // flushed after them could paint over them.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Falls back when there is no sky material or it lacks the key, so a material may set only
    /// some of the colours.
    /// </summary>
    private static Color Colour(Material? sky, string key, Color fallback)
        => sky is not null && sky.colors.TryGetValue(key, out var c) ? c : fallback;

    /// <summary>
    /// Also rejects NaN and infinity, which would otherwise spread through the shader's arithmetic
    /// to the whole sky.
    /// </summary>
    private static float Value(Material? sky, string key, float fallback)
        => sky is not null && sky.floats.TryGetValue(key, out var v) && float.IsFinite(v) ? v : fallback;

    /// <summary>
    /// A name that is not an active uniform gives -1, and setting a value there does nothing, so a
    /// misspelt name fails silently.
    /// </summary>
    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>
    /// The overload chosen by the argument's type also names the uniform type, which must match the
    /// GLSL declaration.
    /// </summary>
    private void Set(int loc, float v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    private void Set(int loc, Vector2 v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);

    private void Set(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Drops the alpha: the colour uniforms are vec3 and the sky is written with alpha 1.
    /// </summary>
    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Needs the GL context, so it must be called while the window is still open.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);
}
