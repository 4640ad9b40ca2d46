using System.Text;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;

namespace Velthornix.Content.Tests.Ships;

/// <summary>The ship content refuses a catalogue it can't make templates for, naming the record.</summary>
public sealed class ShipCatalogueCheckTests
{
    // One interceptor class, a two-slot fighter record, a radar type; the ship and module are the case's.
    private static ContentSources Sources(string ship, string module) => new([
        new(Catalogue.GamePath, Encoding.UTF8.GetBytes($$"""
        {
          "shipclasses": [{"_id": "c1", "name": "interceptor"}],
          "shipfighters": [{"_id": "f2", "weaponSlots": 2, "subsystemSlots": 3}, {"_id": "f5", "weaponSlots": 5, "subsystemSlots": 3}],
          "mouduletypes": [{"_id": "t1", "name": "radar"}, {"_id": "t2", "name": "launcher"}],
          "ships": [{{ship}}],
          "modules": [{{module}}]
        }
        """)),
    ]);

    private const string GoodShip = """{"name": "dart-mk1", "pathToPrefab": "ships/dart-mk1", "shipClassId": "c1", "shipFighterId": "f2", "fraction": 0}""";
    private const string GoodModule = """{"name": "radar-mk1", "pathToPrefab": "subsystems/radar-mk1", "moduleTypeId": "t1", "isWeapon": false}""";

    public static TheoryData<string, string, string> Refusals => new()
    {
        { """{"name": "dart-mk1", "shipClassId": "c1", "shipFighterId": "f2"}""", GoodModule, "ship 'dart-mk1' has no template path" },
        { """{"name": "dart-mk1", "pathToPrefab": "", "shipClassId": "c1", "shipFighterId": "f2"}""", GoodModule, "ship 'dart-mk1' has no template path" },
        { """{"name": "dart-mk1", "pathToPrefab": "weapons/dart-mk1", "shipClassId": "c1", "shipFighterId": "f2"}""", GoodModule, "ship 'dart-mk1' has the template path 'weapons/dart-mk1'" },
        { """{"name": "dart-mk1", "pathToPrefab": "ships/../x", "shipClassId": "c1", "shipFighterId": "f2"}""", GoodModule, "ship 'dart-mk1' has the template path" },
        { """{"name": "dart-mk1", "pathToPrefab": "ships/dart-mk1", "shipClassId": "c1", "shipFighterId": "f9"}""", GoodModule, "ship 'dart-mk1' names the fighter record 'f9'" },
        { """{"name": "dart-mk1", "pathToPrefab": "ships/dart-mk1", "shipClassId": "c1", "shipFighterId": "f5"}""", GoodModule, "ship 'dart-mk1' has 5 weapon slots, but its hull has only 2" },
        { """{"name": "blob-mk1", "pathToPrefab": "ships/blob-mk1", "shipClassId": "c9", "shipFighterId": "f2"}""", GoodModule, "ship 'blob-mk1' has the class ''" },
        { GoodShip, """{"name": "radar-mk1", "moduleTypeId": "t1", "isWeapon": false}""", "subsystem module 'radar-mk1' has no template path" },
        { GoodShip, """{"name": "radar-mk1", "pathToPrefab": "ships/radar-mk1", "moduleTypeId": "t1", "isWeapon": false}""", "subsystem module 'radar-mk1' has the template path 'ships/radar-mk1'" },
        { GoodShip, """{"name": "pod-mk1", "pathToPrefab": "subsystems/pod-mk1", "moduleTypeId": "t2", "isWeapon": false}""", "subsystem module 'pod-mk1' has the type 'launcher'" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_build_refuses_a_ship_or_subsystem_it_has_no_template_for(string ship, string module, string message)
    {
        using var dir = new TempDir();
        var error = Assert.Throws<InvalidDataException>(() =>
            ContentBuilder.Build(dir.Path, ContentPlatform.Linux, [new ShipsBundle(), new SubsystemsBundle()], Sources(ship, module)));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sound_catalogue_builds_one_template_each()
    {
        using var dir = new TempDir();
        var built = ContentBuilder.Build(dir.Path, ContentPlatform.Linux, [new ShipsBundle(), new SubsystemsBundle()], Sources(GoodShip, GoodModule));

        Assert.Equal(["ships", "subsystems"], built.Bundles.Select(b => b.Name));
    }
}
