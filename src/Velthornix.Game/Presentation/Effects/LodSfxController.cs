using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The quality gate of an optional effect object.</summary>
public class LodSfxController : Behaviour
{
    /// <summary>The least graphics quality level at which the effect shows.</summary>
    public int minimumGraphicLevel = 1;

    /// <summary>True when the graphics quality level is at least <see cref="minimumGraphicLevel"/>.</summary>
    public virtual bool IsShow() => ShellSeams.Quality.GetQualityLevel() >= minimumGraphicLevel;
}
