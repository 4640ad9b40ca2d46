/*
 * Compiles one GLSL program and feeds its uniforms for RaylibRenderer, which places the program in
 * its material. The constructor looks up the uniform locations once; SetScene then sends what
 * holds for a whole camera, and SetEmission what changes with each mesh. Uniform values stay in
 * the program until overwritten, so SetScene must run before a camera's meshes are drawn and
 * SetEmission before each draw. Vectors must already be in the right-handed frame, except the
 * sun's direction, which SetScene converts.
 */
using System.Numerics;
using Raylib_cs;
using Velthornix.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Color = Velthornix.Engine.Maths.Color;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// The one lit shader: a directional sun, flat or three-colour ambient light, emission and fog. Inputs are in the
/// right-handed drawing frame.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The vertex inputs and the matrices mvp, matModel and matNormal carry the names raylib looks
    /// for when it loads a shader, and it fills them at each draw; a renamed one would no longer be
    /// filled. The normal is transformed with w = 0, so translation does not affect it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Back faces flip the normal, so both sides are lit. Graded ambient blends by the normal's
    /// height: h = 0.25 gives three quarters equator and one quarter sky, h = -0.5 half equator and
    /// half ground. sunDirection is the way the light travels, hence the minus sign. Linear fog
    /// from 10 to 50 leaves visibility (50 - 20) / 40 = 0.75 at distance 20; the 0.0001 floor
    /// prevents division by zero when start and end coincide. Fog also covers emission but leaves
    /// alpha alone.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform int ambientFlat;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec4 albedo = colDiffuse * fragColor;
            vec3 ambient = ambientSky;
            if (ambientFlat == 0)
            {
                float h = clamp(n.y, -1.0, 1.0);
                ambient = h >= 0.0 ? mix(ambientEquator, ambientSky, h) : mix(ambientEquator, ambientGround, -h);
            }
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 lit = albedo.rgb * (ambient + sunColor * diffuse) + emission.rgb;
            float d = length(viewPos - fragPosition);
            float visibility = 1.0;
            if (fogMode == 1) visibility = clamp((fogEnd - d) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) visibility = exp(-fogDensity * d);
            else if (fogMode == 3) { float x = fogDensity * d; visibility = exp(-x * x); }
            finalColor = vec4(mix(fogColor, lit, visibility), albedo.a);
        }
        """;

    /// <summary>
    /// Uniform locations, valid only for the program they were looked up in. raylib gives -1 for a
    /// name it does not find, and setting a value there has no effect.
    /// </summary>
    private readonly int _emission, _sunDirection, _sunColor, _ambientSky, _ambientEquator, _ambientGround,
        _ambientFlat, _viewPos, _fogMode, _fogColor, _fogDensity, _fogStart, _fogEnd;

    /// <summary>
    /// Needs the window's GL context, so the window must be open. The program is loaded first
    /// because Loc reads Shader.
    /// </summary>
    public LitShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!RL.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lit shader failed to compile.");
        }
        _emission = Loc("emission");
        _sunDirection = Loc("sunDirection");
        _sunColor = Loc("sunColor");
        _ambientSky = Loc("ambientSky");
        _ambientEquator = Loc("ambientEquator");
        _ambientGround = Loc("ambientGround");
        _ambientFlat = Loc("ambientFlat");
        _viewPos = Loc("viewPos");
        _fogMode = Loc("fogMode");
        _fogColor = Loc("fogColor");
        _fogDensity = Loc("fogDensity");
        _fogStart = Loc("fogStart");
        _fogEnd = Loc("fogEnd");
    }

    public Shader Shader { get; }

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>Sets the per-camera values: sun, ambient light, fog and the eye position (right-handed).</summary>
    public void SetScene(RenderSettingsState settings, Light? sun, Vector3 eyeRightHanded)
    {
        // Without a sun the direction is only a placeholder, as the black colour below removes its
        // share of the light. A real direction is normalised here because the fragment shader uses
        // it in a dot product without normalising it again.
        var dir = sun is null ? new Vector3(0f, -1f, 0f) : FrameConversion.ToRightHanded(Vector3.Normalize(sun.direction));
        // Intensity is folded into the colour, so channels may exceed 1: 0.8 at intensity 2 is
        // sent as 1.6.
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        Set(_sunDirection, dir);
        Set(_sunColor, sunColor);
        Set(_ambientSky, Rgb(settings.ambientSkyColor));
        Set(_ambientEquator, Rgb(settings.ambientEquatorColor));
        Set(_ambientGround, Rgb(settings.ambientGroundColor));
        RL.SetShaderValue(Shader, _ambientFlat, settings.ambientMode == AmbientMode.Flat ? 1 : 0, ShaderUniformDataType.Int);
        Set(_viewPos, eyeRightHanded);
        // Zero matches no fog branch in the shader and leaves visibility at 1. Otherwise the
        // enum's number is passed on as it is, so it has to agree with the shader's tests for 1, 2
        // and 3.
        int fog = settings.fog ? (int)settings.fogMode : 0;
        RL.SetShaderValue(Shader, _fogMode, fog, ShaderUniformDataType.Int);
        Set(_fogColor, Rgb(settings.fogColor));
        RL.SetShaderValue(Shader, _fogDensity, settings.fogDensity, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, _fogStart, settings.fogStartDistance, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, _fogEnd, settings.fogEndDistance, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the per-draw emission.</summary>
    public void SetEmission(Color emission) => RL.SetShaderValue(Shader, _emission, new Vector4(emission.r, emission.g, emission.b, emission.a), ShaderUniformDataType.Vec4);

    private void Set(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// The renderer's material refers to the same GPU program, so nothing may be drawn with it
    /// after this.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);
}
