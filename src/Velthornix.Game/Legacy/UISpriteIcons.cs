using Velthornix.Engine.Assets;
using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Legacy;

/// <summary>The shop sprites of the legacy screens, by catalogue name; a name the icons lack gives the default sprite.</summary>
internal static class UISpriteIcons
{
    /// <summary>The shop sprite named <paramref name="name"/>, the default one for a miss, none without an icon collection.</summary>
    public static Sprite? Shop(string? name) =>
        UISpriteIconCollection.Instance is { } icons && icons ? icons.GetShopSprite(name ?? "") : null;
}
