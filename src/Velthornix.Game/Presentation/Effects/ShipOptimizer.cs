using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>A shader of one ship detail level.</summary>
[Serializable]
public sealed class ShaderOptimizationLevel
{
    /// <summary>The shader's name.</summary>
    public string shader = "Standard";

    /// <summary>The level it is meant for (not read).</summary>
    public int graphicLevel;
}

/// <summary>Swaps the ship's shaders by the ship-detail setting.</summary>
public class ShipOptimizer : Behaviour
{
    /// <summary>The shaders by ship detail level.</summary>
    public List<ShaderOptimizationLevel> graphicsLevels = [];

    /// <summary>The ship's renderers whose materials are swapped.</summary>
    public List<MeshRenderer> shipMeshes = [];

    /// <summary>
    /// The entry of the current ship detail level; a level past the list uses its last entry, one below 0 the first.
    /// Null only for an empty list.
    /// </summary>
    public ShaderOptimizationLevel? GetCurrentOptimizationShader()
    {
        if (graphicsLevels.Count == 0)
        {
            return null;
        }
        int level = Math.Clamp(GraphicsUtilities.CurrentShipsLevel, 0, graphicsLevels.Count - 1);
        return graphicsLevels[level];
    }

    /// <summary>Gives every material of <see cref="shipMeshes"/> the current level's shader.</summary>
    public void UpdateOptimization()
    {
        var level = GetCurrentOptimizationShader();
        if (level is null)
        {
            return;
        }
        foreach (var renderer in shipMeshes)
        {
            if (renderer && renderer.sharedMaterial is { } material)
            {
                material.shader = level.shader;
            }
        }
    }

    /// <summary>Fills <see cref="shipMeshes"/> with the renderers below this object whose material's shader names "Standard" (kept when already filled, unless forced).</summary>
    public void ChacheRenders(bool force)
    {
        if (shipMeshes.Count > 0 && !force)
        {
            return;
        }
        shipMeshes.Clear();
        shipMeshes.AddRange(Utilities.ChacheMeshRenderers(transform));
    }

    /// <summary>Applies the current level.</summary>
    protected override void Start()
    {
        ChacheRenders(false);
        UpdateOptimization();
    }
}
