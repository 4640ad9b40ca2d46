using Velthornix.Engine.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>The sprite an image shows under one preset.</summary>
public sealed class HUDCustomizeFactionReference
{
    /// <summary>The sprite, or none.</summary>
    public Sprite? sprite;

    /// <summary>The preset it belongs to.</summary>
    public HudColorPreset preset;

    /// <summary>The sprite.</summary>
    public Sprite? GetSprite() => sprite;

    /// <summary>The preset.</summary>
    public HudColorPreset GetPreset() => preset;
}
