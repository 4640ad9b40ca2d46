using Velthornix.Engine.Assets;
using Velthornix.Engine.Localization;
using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Backend;

/// <summary>The names, descriptions and sprites of the two playable factions. Main thread only.</summary>
public static class FactionTypeMethods
{
    /// <summary>The faction's sprite, named as the member.</summary>
    public static Sprite? GetIcon(this FactionType faction) => FactionSprite(faction.ToString());

    /// <summary>The faction's name as shown (the member's name, not translated).</summary>
    public static string GetLocalizedName(this FactionType faction) => faction.ToString();

    /// <summary>The faction's translated description.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="faction"/> is neither USI nor MARS.</exception>
    public static string GetLocalizedDescription(this FactionType faction) => faction switch
    {
        FactionType.USI => LocalizationManager.GetTermTranslation("Tips/Tip11"),
        FactionType.MARS => LocalizationManager.GetTermTranslation("Tips/Tip12"),
        _ => throw new ArgumentOutOfRangeException(nameof(faction), faction, null),
    };

    private static Sprite? FactionSprite(string name) => UISpriteIconCollection.Instance?.GetFactionSprite(name);
}
