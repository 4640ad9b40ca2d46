using Velthornix.Engine.Assets;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// Turns a material's <see cref="Material.mainTextureName"/> (a content path, "bundle/asset") into a texture, for
/// drawing. The game composes each world's resolver; a name found is kept for the world, a name not found (its
/// bundle not open yet, say) is asked again after <see cref="RetryFrames"/> frames.
/// </summary>
public static class TextureLookup
{
    private static readonly WorldLocal<Func<string, Texture2D?>?> s_resolver = new();
    private static readonly WorldLocal<Dictionary<string, (Texture2D? Texture, int Retry)>> s_found =
        new(() => new Dictionary<string, (Texture2D?, int)>(StringComparer.Ordinal));

    /// <summary>Frames before a name that was not found is asked again.</summary>
    public const int RetryFrames = 60;

    /// <summary>The current world's resolver of texture names, or none (every material draws untextured).</summary>
    public static Func<string, Texture2D?>? resolver
    {
        get => s_resolver.Value;
        set
        {
            s_resolver.Value = value;
            s_found.Value.Clear();
        }
    }

    /// <summary>The texture named by <paramref name="material"/>, or null when it names none or no texture has that name.</summary>
    public static Texture2D? Find(Material? material)
    {
        string? name = material?.mainTextureName;
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        var found = s_found.Value;
        int frame = EngineWorld.Current.Time.frameCount;
        if (!found.TryGetValue(name, out var entry) || (entry.Texture is null && frame >= entry.Retry) || (entry.Texture is not null && entry.Texture.IsDestroyed))
        {
            entry = (resolver?.Invoke(name), frame + RetryFrames);
            found[name] = entry;
        }
        return entry.Texture is not null && !entry.Texture.IsDestroyed ? entry.Texture : null;
    }
}
