using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>An image with a sprite per faction preset.</summary>
public class HUDCustomizeFactionElement : Behaviour
{
    /// <summary>The image (the one on this object when empty).</summary>
    public Image? graphic;

    /// <summary>The variants.</summary>
    public List<HUDCustomizeFactionReference> variants = [];

    /// <summary>The first variant of <paramref name="preset"/>, or none.</summary>
    public HUDCustomizeFactionReference? GetRefefcrence(HudColorPreset preset)
    {
        foreach (var variant in variants)
        {
            if (variant != null && variant.preset == preset)
            {
                return variant;
            }
        }
        return null;
    }

    /// <summary>Shows the sprite of the preset's variant; an image without one keeps its sprite.</summary>
    public void ApplyFactionTweaks(HudColorPreset preset)
    {
        var sprite = GetRefefcrence(preset)?.GetSprite();
        var image = graphic != null ? graphic : GetComponent<Image>();
        if (sprite == null || image == null)
        {
            return;
        }
        image.sprite = sprite;
        image.spriteName = sprite.name;
    }
}
