using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Legacy;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>
/// The one slot-line builder under its two callers: the window set's slot panel and the older ship panel's detail
/// text of the current shipset read the same slot by their own rules.
/// </summary>
public sealed class LegacySlotLinesTests
{
    // What slot 1 of a kind holds: a module of a type, a placeholder by id, a module the catalogue lacks, or nothing
    // (the shipset's array is empty); then the line under its header in each text (null: no line).
    public static TheoryData<string, bool, string?, string?> Slots => new()
    {
        { "type:projectile", true, null, null },
        { "type:launcher", true, "unknown", null },
        { "id:" + Placeholders.EmptyWeaponId, true, "empty", "empty" },
        { "id:" + Placeholders.EmptySubsystemId, true, "unknown", "empty" },
        { "id:no-such-module", true, "unknown", "unknown" },
        { "none", true, "empty", "unknown" },
        { "type:radar", false, null, null },
        { "type:sightingSystem", false, null, null },
        { "id:" + Placeholders.EmptySubsystemId, false, "empty", "empty" },
        { "none", false, "empty", "unknown" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_slot_reads_by_each_callers_rules(string holds, bool weapon, string? panelTerm, string? detailTerm)
    {
        using var w = new LegacyWorld();
        var ship = LegacyWorld.Ships().First(s => BackendManager.GetShipFighter(s.shipFighterId) is { weaponSlots: >= 1, subsystemSlots: >= 1 });
        var shipset = new HttpShipset(ship) { _id = "set-1", active = true };
        string[] slot = holds == "none" ? [] : [holds.StartsWith("type:", StringComparison.Ordinal) ? LegacyWorld.Module(holds[5..])._id! : holds[3..]];
        if (weapon)
        {
            shipset.weapons = slot;
        }
        else
        {
            shipset.subsystems = slot;
        }
        w.Users.userInfo.shipSets = [shipset];
        w.Users.userInfo.currentShipSetId = shipset._id;

        w.Menu.shipInfo!.OnSelectedShipDetailedInfo();
        string detail = w.Menu.detailedInfo!.maintContent!.text;
        string panel = UIShipSummary.Describe(shipset);
        Assert.Equal(Expected(panelTerm), FirstSlot(panel, weapon));
        Assert.Equal(Expected(detailTerm), FirstSlot(detail, weapon));
        // The panel starts with one empty line, the detail text with four; both then list the same headers.
        Assert.StartsWith("\n" + Up("weapons") + "\n", panel, StringComparison.Ordinal);
        Assert.StartsWith("\n\n\n\n" + Up("weapons") + "\n", detail, StringComparison.Ordinal);
    }

    private static string Up(string term) => LegacyText.T(term).ToUpperInvariant();

    private static string? Expected(string? term) => term is null ? null : LegacyText.T(term);

    // The line after the first slot header of the kind's section, or null when the next line is another header or
    // the section's end.
    private static string? FirstSlot(string text, bool weapon)
    {
        var lines = text.Split('\n');
        int title = Array.IndexOf(lines, Up(weapon ? "weapons" : "subsystems"));
        Assert.True(title >= 0, "no section title in: " + text);
        Assert.Equal(Up("slot") + " 1", lines[title + 1]);
        string next = lines[title + 2];
        return next.Length == 0 || next.StartsWith(Up("slot") + " ", StringComparison.Ordinal) || next == Up("subsystems") ? null : next;
    }
}
