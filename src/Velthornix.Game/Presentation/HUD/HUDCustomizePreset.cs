using Velthornix.Engine.Maths;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>One HUD colour preset: the base colour of every tintable HUD graphic for a faction.</summary>
public sealed class HUDCustomizePreset
{
    /// <summary>The base colour.</summary>
    public Color hudBaseColor = Color.white;

    /// <summary>The preset's faction look.</summary>
    public HudColorPreset presetType;

    /// <summary>The base colour.</summary>
    public Color GetColor() => hudBaseColor;

    /// <summary>The preset's type.</summary>
    public HudColorPreset GetPresetType() => presetType;
}
