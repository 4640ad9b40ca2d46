using Velthornix.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Velthornix.Engine.Raylib.Textures;

/// <summary>
/// GPU textures for the engine's <see cref="Assets.Texture2D"/> assets: each asset's PNG bytes are decoded and
/// uploaded once, on first use, and kept until the cache is disposed or the asset is released.
/// </summary>
/// <remarks>Main thread only, with the window open (uploading needs its GL context).</remarks>
public sealed unsafe class RaylibTextureCache : IDisposable
{
    private static readonly Logger s_log = Log.For("RaylibTextureCache");
    private readonly Dictionary<Assets.Texture2D, Raylib_cs.Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Number of textures uploaded.</summary>
    public int Count => _textures.Count;

    /// <summary>
    /// The GPU texture of <paramref name="texture"/>, uploading it on first use; false when its bytes cannot be
    /// decoded (logged once per asset).
    /// </summary>
    public bool TryGet(Assets.Texture2D texture, out Raylib_cs.Texture2D gpu)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_textures.TryGetValue(texture, out gpu))
        {
            return gpu.Id != 0;
        }
        gpu = Upload(texture);
        _textures[texture] = gpu;
        return gpu.Id != 0;
    }

    /// <summary>Frees the GPU texture of <paramref name="texture"/>, if it was uploaded.</summary>
    public void Release(Assets.Texture2D texture)
    {
        if (_textures.Remove(texture, out var gpu) && gpu.Id != 0)
        {
            RL.UnloadTexture(gpu);
        }
    }

    /// <summary>Frees every uploaded texture.</summary>
    public void Dispose()
    {
        foreach (var gpu in _textures.Values)
        {
            if (gpu.Id != 0)
            {
                RL.UnloadTexture(gpu);
            }
        }
        _textures.Clear();
    }

    private static Raylib_cs.Texture2D Upload(Assets.Texture2D texture)
    {
        var png = texture.encodedData.Span;
        Raylib_cs.Image image;
        fixed (byte* data = png)
        {
            sbyte* fileType = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            image = RL.LoadImageFromMemory(fileType, data, png.Length);
        }
        if (!RL.IsImageValid(image))
        {
            s_log.Warning($"Texture '{texture.name}' could not be decoded.");
            return default;
        }
        try
        {
            var gpu = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
            return gpu;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

}
