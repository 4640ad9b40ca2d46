using Velthornix.Engine.Logging;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using EngineTexture = Velthornix.Engine.Assets.Texture2D;
using RaylibTexture = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Velthornix.Engine.Raylib.UI;

/// <summary>
/// The window's copies of the textures interface images show: each texture's PNG is decoded and uploaded once,
/// on first use, and unloaded when the texture is destroyed. A texture that cannot be decoded is reported once and
/// drawn as its image's plain colour.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int SweepInterval = 600;

    private static readonly Logger s_log = Log.For("UI");

    private readonly Dictionary<EngineTexture, RaylibTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _dead = new();
    private int _framesSinceSweep;

    /// <summary>The uploaded texture, or false when it could not be decoded.</summary>
    public bool TryGet(EngineTexture texture, out RaylibTexture uploaded)
    {
        if (!_textures.TryGetValue(texture, out uploaded))
        {
            uploaded = Upload(texture);
            _textures[texture] = uploaded;
        }
        return uploaded.Id != 0;
    }

    /// <summary>Call once a frame: now and then unloads the textures of destroyed texture objects.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < SweepInterval)
        {
            return;
        }
        _framesSinceSweep = 0;
        foreach (var (texture, uploaded) in _textures)
        {
            if (texture.IsDestroyed)
            {
                _dead.Add(texture);
                if (uploaded.Id != 0)
                {
                    Rlgl.DrawRenderBatchActive();
                    RL.UnloadTexture(uploaded);
                }
            }
        }
        foreach (var t in _dead)
        {
            _textures.Remove(t);
        }
        _dead.Clear();
    }

    private static RaylibTexture Upload(EngineTexture texture)
    {
        var image = RL.LoadImageFromMemory(".png", texture.encodedData.ToArray());
        if (image.Width == 0 || image.Height == 0)
        {
            s_log.Warning($"Texture '{texture.name}' could not be decoded; images showing it draw their colour only.");
            return default;
        }
        try
        {
            var uploaded = RL.LoadTextureFromImage(image);
            if (uploaded.Id != 0)
            {
                RL.SetTextureFilter(uploaded, TextureFilter.Bilinear);
            }
            return uploaded;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Rlgl.DrawRenderBatchActive();
        foreach (var uploaded in _textures.Values)
        {
            if (uploaded.Id != 0)
            {
                RL.UnloadTexture(uploaded);
            }
        }
        _textures.Clear();
    }
}
