using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Backend;

/// <summary>Applies the player's graphics level and vertical sync to the engine when it starts, each only where the engine differs.</summary>
/// <remarks>Main thread only.</remarks>
public class SettingsManager : Behaviour
{
    /// <inheritdoc />
    protected override void Start()
    {
        var quality = ShellSeams.Quality;
        int level = GraphicsUtilities.CurrentGraphicsLevel;
        if (quality.GetQualityLevel() != level)
        {
            quality.SetQualityLevel(level);
        }

        int vSync = GraphicsUtilities.CurrentVerticalSync ? 1 : 0;
        if (quality.vSyncCount != vSync)
        {
            quality.vSyncCount = vSync;
        }
    }
}
