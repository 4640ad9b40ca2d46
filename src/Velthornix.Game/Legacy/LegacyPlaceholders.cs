using Velthornix.Game.Backend;

namespace Velthornix.Game.Legacy;

/// <summary>The placeholder tests of the legacy screens, each as its screen tells a placeholder apart.</summary>
internal static class LegacyPlaceholders
{
    /// <summary>Whether ship <paramref name="shipId"/> is the free-slot placeholder, told by its catalogue name.</summary>
    public static bool IsPlaceholderShip(string? shipId) => BackendManager.GetShip(shipId).name == CatalogueNames.EmptyShip;

    /// <summary>Whether <paramref name="name"/> is the name of a placeholder: "empty-ship", "empty-weapon" or "empty-subsystem".</summary>
    public static bool IsPlaceholderName(string? name) => name is CatalogueNames.EmptyShip or CatalogueNames.EmptyWeapon or CatalogueNames.EmptySubsystem;

    /// <summary>Whether <paramref name="name"/> is the name of a placeholder module: "empty-weapon" or "empty-subsystem".</summary>
    public static bool IsPlaceholderModuleName(string? name) => name is CatalogueNames.EmptyWeapon or CatalogueNames.EmptySubsystem;

    /// <summary>The rank number of a rank name; 0 for a name that is no whole number.</summary>
    public static int RankNumber(string? rankName) =>
        int.TryParse(rankName, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
}
