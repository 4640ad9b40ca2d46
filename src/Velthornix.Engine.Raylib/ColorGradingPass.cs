using System.Numerics;
using Raylib_cs;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Raylib.Textures;
using Velthornix.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// The colour-grading pass: the cameras up to the last one with a grading filter draw into an off-screen target,
/// which is then drawn to the screen through the filter's look-up tables (<see cref="ColorGradingFilter.Grade"/>,
/// in GLSL); later cameras draw on top as usual. A filter that is the identity, or whose tables are not strips
/// (width = height², logged once), costs nothing.
/// </summary>
/// <remarks>Main thread, with the window open. When the shader does not compile, grading is off.</remarks>
internal sealed class ColorGradingPass : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D lut;
        uniform sampler2D blendLut;
        uniform int hasLut;
        uniform int hasBlend;
        uniform float lutSize;
        uniform float blendSize;
        uniform float amount;
        out vec4 finalColor;
        vec3 lookup(sampler2D table, vec3 c, float n)
        {
            c = clamp(c, 0.0, 1.0);
            float b = c.b * (n - 1.0);
            float s0 = floor(b);
            float s1 = min(s0 + 1.0, n - 1.0);
            float x = c.r * (n - 1.0) + 0.5;
            float y = (c.g * (n - 1.0) + 0.5) / n;
            vec3 a = texture(table, vec2((s0 * n + x) / (n * n), y)).rgb;
            vec3 d = texture(table, vec2((s1 * n + x) / (n * n), y)).rgb;
            return mix(a, d, b - s0);
        }
        void main()
        {
            vec4 scene = texture(texture0, fragTexCoord);
            vec3 a = hasLut == 1 ? lookup(lut, scene.rgb, lutSize) : scene.rgb;
            vec3 b = hasBlend == 1 ? lookup(blendLut, scene.rgb, blendSize) : scene.rgb;
            finalColor = vec4(mix(a, b, amount), 1.0);
        }
        """;

    private static readonly Logger s_log = Log.For("Renderer");

    private readonly Shader _shader;
    private readonly RaylibTextureCache _tables = new();
    private readonly HashSet<Assets.Texture2D> _warned = new(ReferenceEqualityComparer.Instance);
    private readonly int _lut, _blendLut, _hasLut, _hasBlend, _lutSize, _blendSize, _amount;
    private RenderTexture2D _target;

    public ColorGradingPass()
    {
        _shader = RL.LoadShaderFromMemory(null, FragmentSource);
        IsValid = RL.IsShaderValid(_shader);
        _lut = RL.GetShaderLocation(_shader, "lut");
        _blendLut = RL.GetShaderLocation(_shader, "blendLut");
        _hasLut = RL.GetShaderLocation(_shader, "hasLut");
        _hasBlend = RL.GetShaderLocation(_shader, "hasBlend");
        _lutSize = RL.GetShaderLocation(_shader, "lutSize");
        _blendSize = RL.GetShaderLocation(_shader, "blendSize");
        _amount = RL.GetShaderLocation(_shader, "amount");
    }

    /// <summary>False when the shader did not compile.</summary>
    public bool IsValid { get; }

    /// <summary>The filter that grades the view of <paramref name="camera"/>, or null when it has none that changes anything.</summary>
    public ColorGradingFilter? FilterOf(Rendering.Camera camera)
    {
        if (!IsValid)
        {
            return null;
        }
        var filter = camera.GetComponent<ColorGradingFilter>();
        if (filter is null || !filter.isActiveAndEnabled || filter.IsIdentity)
        {
            return null;
        }
        bool any = Table(filter.lutTexture, out _) || (filter.EffectiveBlendAmount > 0f && Table(filter.lutBlendTexture, out _));
        return any ? filter : null;
    }

    /// <summary>Starts drawing into the off-screen target (made or remade at the screen's size).</summary>
    public void Begin()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0)
            {
                RL.UnloadRenderTexture(_target);
            }
            _target = RL.LoadRenderTexture(Math.Max(1, w), Math.Max(1, h));
        }
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_target);
    }

    /// <summary>Ends the off-screen drawing and draws the target to the screen through <paramref name="filter"/>.</summary>
    public void End(ColorGradingFilter filter)
    {
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        bool hasLut = Table(filter.lutTexture, out var lut);
        bool hasBlend = Table(filter.lutBlendTexture, out var blend);
        RL.BeginShaderMode(_shader);
        RL.SetShaderValue(_shader, _hasLut, hasLut ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(_shader, _hasBlend, hasBlend ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(_shader, _lutSize, (float)Math.Max(2, lut.Height), ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _blendSize, (float)Math.Max(2, blend.Height), ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _amount, filter.EffectiveBlendAmount, ShaderUniformDataType.Float);
        if (hasLut)
        {
            RL.SetShaderValueTexture(_shader, _lut, lut);
        }
        if (hasBlend)
        {
            RL.SetShaderValueTexture(_shader, _blendLut, blend);
        }
        var t = _target.Texture;
        // Off-screen targets are stored bottom row first: drawn with a negative height to stand upright.
        RL.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }

    private bool Table(Assets.Texture2D? texture, out Texture2D gpu)
    {
        gpu = default;
        if (texture is null || texture.IsDestroyed)
        {
            return false;
        }
        if (texture.height < 2 || texture.width != texture.height * texture.height)
        {
            if (_warned.Add(texture))
            {
                s_log.Warning($"The colour look-up table '{texture.name}' is {texture.width}x{texture.height}, not a strip of N² x N; it counts as none.");
            }
            return false;
        }
        if (!_tables.TryGet(texture, out gpu))
        {
            return false;
        }
        RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            RL.UnloadRenderTexture(_target);
        }
        _tables.Dispose();
        RL.UnloadShader(_shader);
    }
}
