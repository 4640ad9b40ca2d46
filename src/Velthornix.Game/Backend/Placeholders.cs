using System.Globalization;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Backend;

/// <summary>
/// The catalogue's placeholders and rank numbers, read one way everywhere: the ship "empty-ship" of a free shipset
/// slot, the modules "empty-weapon" and "empty-subsystem" of empty module slots (each caller tests by name or by id,
/// as its screen does), slot reads that never run past an array, and the number a rank's name stands for.
/// </summary>
/// <remarks>Stateless apart from the catalogue it reads; main thread.</remarks>
public static class Placeholders
{
    /// <summary>The name of the placeholder ship.</summary>
    public const string EmptyShip = CatalogueNames.EmptyShip;

    /// <summary>The name of the placeholder weapon.</summary>
    public const string EmptyWeapon = CatalogueNames.EmptyWeapon;

    /// <summary>The name of the placeholder subsystem.</summary>
    public const string EmptySubsystem = CatalogueNames.EmptySubsystem;

    /// <summary>The catalogue id of the placeholder ship.</summary>
    public const string EmptyShipId = Utilities.PlaceholderShipId;

    /// <summary>The catalogue id of the placeholder weapon.</summary>
    public const string EmptyWeaponId = CatalogueNames.EmptyWeaponId;

    /// <summary>The catalogue id of the placeholder subsystem.</summary>
    public const string EmptySubsystemId = CatalogueNames.EmptySubsystemId;

    /// <summary>
    /// Whether a ship record stands for no ship: none, one without a name (a catalogue miss), or the placeholder by
    /// name.
    /// </summary>
    public static bool IsEmptyShip(HttpShip? ship) => string.IsNullOrEmpty(ship?.name) || ship.name == EmptyShip;

    /// <summary>Whether a shipset's <c>shipId</c> names no ship: empty or the placeholder's id.</summary>
    public static bool IsEmptyShipId(string? shipId) => string.IsNullOrEmpty(shipId) || shipId == EmptyShipId;

    /// <summary>Whether a module is a placeholder by name ("empty-weapon" or "empty-subsystem"); a missing record counts as one.</summary>
    public static bool IsEmptyModule(HttpModule? module) => module is null || module.name is EmptyWeapon or EmptySubsystem;

    /// <summary>
    /// Whether a module shows nothing of its own: a placeholder by name, no name at all (a catalogue miss) or the
    /// text "Null".
    /// </summary>
    public static bool IsUnnamedOrEmptyModule(HttpModule? module) =>
        module is null || string.IsNullOrEmpty(module.name) || module.name == "Null" || IsEmptyModule(module);

    /// <summary>Whether a module id is a placeholder's id (or empty).</summary>
    public static bool IsEmptyModuleId(string? moduleId) =>
        string.IsNullOrEmpty(moduleId) || moduleId is EmptyWeaponId or EmptySubsystemId;

    /// <summary>The placeholder id of a slot kind.</summary>
    public static string EmptyModuleId(bool weapon) => weapon ? EmptyWeaponId : EmptySubsystemId;

    /// <summary>
    /// The module id in <paramref name="slot"/> of a shipset's weapons (<paramref name="weapon"/>) or subsystems;
    /// the kind's placeholder id for a missing shipset or array, a slot outside the array or an empty entry.
    /// </summary>
    public static string SlotModuleId(HttpShipset? shipset, int slot, bool weapon)
    {
        var slots = weapon ? shipset?.weapons : shipset?.subsystems;
        return slots is not null && slot >= 0 && slot < slots.Length && !string.IsNullOrEmpty(slots[slot])
            ? slots[slot]
            : EmptyModuleId(weapon);
    }

    /// <summary>The number a rank's name stands for ("3" is 3); 0 for a name that is not a whole number.</summary>
    public static int RankNumber(string? rankName) =>
        int.TryParse(rankName, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) ? number : 0;

    /// <summary>The number of the catalogue rank with that id (0 for an unknown rank).</summary>
    public static int RankNumberOf(string? rankId) => RankNumber(BackendManager.GetRank(rankId).name);

    /// <summary>
    /// A rank number as shown (<see cref="Utilities.IntToRoman"/>); a number Roman numerals cannot write (below 0,
    /// 4000 or more) is shown in decimals rather than failing.
    /// </summary>
    public static string RankNumeral(int rankNumber) =>
        rankNumber is >= 0 and < 4000 ? Utilities.IntToRoman(rankNumber) : rankNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>The shown rank of the catalogue rank with that id.</summary>
    public static string RankNumeralOf(string? rankId) => RankNumeral(RankNumberOf(rankId));
}
