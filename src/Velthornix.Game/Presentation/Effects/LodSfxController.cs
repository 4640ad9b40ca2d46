using Velthornix.Engine.Core;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The quality gate of an optional effect object: on its first frame the object stays active only at or above <see cref="minimumGraphicLevel"/>.</summary>
public class LodSfxController : Behaviour
{
    /// <summary>The least graphics quality level at which the effect shows.</summary>
    public int minimumGraphicLevel = 1;

    /// <summary>True when the graphics quality level (clamped to 0..2) is at least <see cref="minimumGraphicLevel"/>.</summary>
    public virtual bool IsShow() => Effects.Quality >= minimumGraphicLevel;

    /// <summary>Activates the object exactly when <see cref="IsShow"/>.</summary>
    protected override void Start() => gameObject.SetActive(IsShow());
}
