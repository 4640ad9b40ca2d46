using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>Colour grading per map: the filter follows the post-processing setting and takes the map's tables at start.</summary>
public class FXCameraPostProcessController : Behaviour
{
    /// <summary>The colour-grading filter.</summary>
    public ColorGradingFilter? amplifyPost;

    /// <summary>Switches the filter by the post-processing setting; returns the setting.</summary>
    public bool CheckGraphicSettings()
    {
        bool on = GraphicsUtilities.CurrentPostProcessing;
        if (amplifyPost)
        {
            amplifyPost!.enabled = on;
        }
        return on;
    }

    /// <summary>Applies the setting, then the map's tables when the filter runs.</summary>
    protected override void Start()
    {
        if (!CheckGraphicSettings() || !amplifyPost || !amplifyPost!.enabled)
        {
            return;
        }
        var settings = MapPostProcessSettings.Load();
        if (settings is null)
        {
            return;
        }
        amplifyPost.enabled = settings.AmplifyColor;
        amplifyPost.lutTexture = settings.AmplifyLutTexture;
        amplifyPost.lutBlendTexture = settings.AmplifyLutBlendTexture;
        amplifyPost.blendAmount = Effects.Finite(settings.AmplifyIntencity);
    }
}
