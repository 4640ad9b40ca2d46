using Velthornix.Engine.Assets;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Match.Maps;

/// <summary>Turns a sky material of the content into the material the renderer draws the sky with.</summary>
public static class SkyMaterials
{
    /// <summary>A material with the content's shader, colours and values.</summary>
    public static Material FromData(MaterialData data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        var material = new Material(data.color, name)
        {
            shader = data.shader,
            emission = data.emission,
            mainTextureName = data.texture,
            transparent = data.transparent,
            renderQueue = data.renderQueue,
        };
        foreach (var (key, value) in data.floats)
        {
            material.floats[key] = value;
        }
        foreach (var (key, value) in data.colors)
        {
            material.colors[key] = value;
        }
        return material;
    }
}
