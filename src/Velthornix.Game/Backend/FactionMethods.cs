using Velthornix.Engine.Assets;
using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Backend;

/// <summary>The names and sprites of the factions. Main thread only.</summary>
public static class FactionMethods
{
    /// <summary>The faction's full name; the empty text for a value that is not a faction.</summary>
    public static string GetName(this Faction faction) => faction switch
    {
        Faction.USI => "UNITED SPACE INDUSTRY",
        Faction.MARS => "MARS",
        Faction.NO_FRACTION => "NO FRACTION",
        _ => "",
    };

    /// <summary>The faction's sprite ("usi", "mars", "no_fraction"); none for a value that is not a faction.</summary>
    public static Sprite? GetIcon(this Faction faction) => faction switch
    {
        Faction.USI => FactionSprite("usi"),
        Faction.MARS => FactionSprite("mars"),
        Faction.NO_FRACTION => FactionSprite("no_fraction"),
        _ => null,
    };

    private static Sprite? FactionSprite(string name) => UISpriteIconCollection.Instance?.GetFactionSprite(name);
}
