/*
 * Checks how Placeholders recognises empty ships, modules and ids, which id it gives for a slot
 * that holds nothing, and how rank names become numbers and display text. Most cases feed it null,
 * empty, unknown or out-of-range input, because each of these must give a usable answer and not an
 * exception.
 */
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Backend;

public class PlaceholdersTests
{
    /// <summary>
    /// The name is compared with regard to case, so Empty-ship counts as a real ship. A null record
    /// and a record without a name both count as no ship.
    /// </summary>
    [Theory]
    [InlineData("empty-ship", true)]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("ubk-1a-v3-mk1", false)]
    [InlineData("Empty-ship", false)]
    public void Ships_are_placeholders_by_name_and_unnamed_records_are_no_ship(string? name, bool empty)
    {
        Assert.Equal(empty, Placeholders.IsEmptyShip(new HttpShip { name = name }));
        Assert.True(Placeholders.IsEmptyShip(null));
    }

    /// <summary>
    /// The two checks differ for an unnamed module: a name of null or the text Null is not a
    /// placeholder, yet it shows nothing.
    /// </summary>
    [Theory]
    [InlineData("empty-weapon", true, true)]
    [InlineData("empty-subsystem", true, true)]
    [InlineData("Null", false, true)]
    [InlineData(null, false, true)]
    [InlineData("gatling-gun-mk1", false, false)]
    public void Modules_are_placeholders_by_name_and_unnamed_ones_show_nothing(string? name, bool placeholder, bool showsNothing)
    {
        var module = new HttpModule { name = name };
        Assert.Equal(placeholder, Placeholders.IsEmptyModule(module));
        Assert.Equal(showsNothing, Placeholders.IsUnnamedOrEmptyModule(module));
    }

    [Theory]
    [InlineData("57a7129b4c3bbe3c24f539e7", true)]
    [InlineData("57a712bf4c3bbe3c24f539e8", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("5a0000000000000000000001", false)]
    public void Module_ids_are_placeholders_by_the_two_catalogue_ids(string? id, bool empty)
    {
        Assert.Equal(empty, Placeholders.IsEmptyModuleId(id));
    }

    [Fact]
    public void Slot_reads_past_an_array_or_into_a_null_one_give_the_kinds_placeholder()
    {
        // Weapon slot 1 exists but holds an empty id, slots 2 and -1 lie outside the array, and
        // the subsystem array is null. Each gives the placeholder of the kind asked for.
        var shipset = new HttpShipset { weapons = ["w0", ""], subsystems = null };
        Assert.Equal("w0", Placeholders.SlotModuleId(shipset, 0, weapon: true));
        Assert.Equal(Placeholders.EmptyWeaponId, Placeholders.SlotModuleId(shipset, 1, weapon: true));
        Assert.Equal(Placeholders.EmptyWeaponId, Placeholders.SlotModuleId(shipset, 2, weapon: true));
        Assert.Equal(Placeholders.EmptyWeaponId, Placeholders.SlotModuleId(shipset, -1, weapon: true));
        Assert.Equal(Placeholders.EmptySubsystemId, Placeholders.SlotModuleId(shipset, 0, weapon: false));
        Assert.Equal(Placeholders.EmptySubsystemId, Placeholders.SlotModuleId(null, 0, weapon: false));
        Assert.True(Placeholders.IsEmptyShipId(Placeholders.EmptyShipId));
        Assert.True(Placeholders.IsEmptyShipId(null));
        Assert.False(Placeholders.IsEmptyShipId("s1"));
    }

    /// <summary>
    /// Text that is no number reads as 0, which is shown as nothing in Roman style and as 0
    /// otherwise. In Roman style 3 becomes III, while 5000 and -2 stay in digits.
    /// </summary>
    [Theory]
    [InlineData("3", true, 3, "III")]
    [InlineData("14", false, 14, "14")]
    [InlineData("0", true, 0, "")]
    [InlineData("rookie", true, 0, "")]
    [InlineData(null, false, 0, "0")]
    [InlineData("5000", true, 5000, "5000")]
    [InlineData("-2", true, -2, "-2")]
    public void Rank_names_read_as_numbers_and_show_without_failing(string? rankName, bool roman, int number, string shown)
    {
        using var world = new ShellWorld();
        // A static setting, so each case assigns it and does not depend on the one before.
        RemoteSettingsVariables.RomanRankView = roman;
        Assert.Equal(number, Placeholders.RankNumber(rankName));
        Assert.Equal(shown, Placeholders.RankNumeral(Placeholders.RankNumber(rankName)));
    }
}
