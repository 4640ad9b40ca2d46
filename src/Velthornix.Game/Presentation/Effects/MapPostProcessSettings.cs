using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Match.Maps;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The post-processing of one map (or scene): colour grading tables and strength, and the lens dirt texture. A data asset of the bundle "postprocessing".</summary>
public class MapPostProcessSettings : Component
{
    /// <summary>Colour grading is on.</summary>
    public bool AmplifyColor = true;

    /// <summary>The colour grading table (a strip of N slices of N × N).</summary>
    public Texture2D? AmplifyLutTexture;

    /// <summary>The table blended in.</summary>
    public Texture2D? AmplifyLutBlendTexture;

    /// <summary>How much of the blend table is used, 0..1.</summary>
    public float AmplifyIntencity;

    /// <summary>The lens dirt texture.</summary>
    public Texture2D? DirtnessTexture;

    /// <summary>
    /// The settings of the current map (named by its map data) or, without a map, of the active scene; null when there
    /// are none. Names are used only as content keys; a miss is logged once.
    /// </summary>
    public static MapPostProcessSettings? Load()
    {
        string? name = MapInstance.Instance is { } map ? map.mMapData?.mPostProcessingResourceName : SceneManager.GetActiveScene().name;
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        var copy = Effects.Build(Effects.PostProcessingBundle, name, null);
        if (copy == null)
        {
            return null;
        }
        var settings = copy.GetComponent<MapPostProcessSettings>();
        // The copy is only read: its values stay with the returned component, the object goes at the end of the frame.
        copy.SetActive(false);
        Destroy(copy);
        return settings;
    }
}
