/*
 * Checks that the content build stops with an InvalidDataException, naming the record, when the
 * ship catalogue, weapon mounts or loadouts don't agree. The first class runs ContentBuilder over
 * a tiny in-memory catalogue from Sources, into which each case puts one ship, one module and
 * possibly its own mounts. The second class starts from the embedded content, rewrites its mounts
 * through Shipped and calls CheckLoadouts directly. Expected messages are fragments matched
 * ordinally, so a case spells out only the part that identifies its failure.
 */
using System.Text;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;

namespace Velthornix.Content.Tests.Ships;

/// <summary>The ship content refuses a catalogue it can't make templates for, naming the record.</summary>
public sealed class ShipCatalogueCheckTests
{
    // One interceptor class, a two-slot fighter record, a radar type; the ship and module are the case's.
    private static ContentSources Sources(string ship, string module, string? mounts = null) => new([
        new(Catalogue.GamePath, Encoding.UTF8.GetBytes($$"""
        {
          "shipclasses": [{"_id": "c1", "name": "interceptor"}],
          "shipfighters": [{"_id": "f2", "weaponSlots": 2, "subsystemSlots": 3}, {"_id": "f5", "weaponSlots": 5, "subsystemSlots": 3}],
          "mouduletypes": [{"_id": "t1", "name": "radar"}, {"_id": "t2", "name": "launcher"}],
          "ships": [{{ship}}],
          "modules": [{{module}}]
        }
        """)),
        new(ShipMounts.MountsPath, Encoding.UTF8.GetBytes(mounts ?? DefaultMounts(ship))),
    ]);

    // Mounts of "any" for each weapon slot of the case's ship.
    private static string DefaultMounts(string ship)
    {
        // Reads the case's ship JSON, so even a broken ship needs a "name" and a "shipFighterId":
        // GetProperty throws when one is missing.
        using var doc = System.Text.Json.JsonDocument.Parse(ship);
        string name = doc.RootElement.GetProperty("name").GetString()!;
        // Sizes the list to the fighter record, so that the five-slot case fails over its hull and
        // not over a short mounts list. Any other id gets two, including "f9", which has no
        // record. GoodShip gives {"ships": {"dart-mk1": [-1, -1]}}.
        int slots = doc.RootElement.GetProperty("shipFighterId").GetString() == "f5" ? 5 : 2;
        return "{\"ships\": {\"" + name + "\": [" + string.Join(", ", Enumerable.Repeat(-1, slots)) + "]}}";
    }

    /// <summary>
    /// The valid half for the module and mount cases. Its ids must match the records in Sources: c1
    /// is the interceptor class and f2 the record with two weapon slots.
    /// </summary>
    private const string GoodShip = """{"name": "dart-mk1", "pathToPrefab": "ships/dart-mk1", "shipClassId": "c1", "shipFighterId": "f2", "fraction": 0}""";
    private const string GoodModule = """{"name": "radar-mk1", "pathToPrefab": "subsystems/radar-mk1", "moduleTypeId": "t1", "isWeapon": false}""";

    /// <summary>
    /// Ship JSON, module JSON, message fragment. One half is broken and the other good, so the
    /// refusal can only come from the broken one. A path must lie under its own bundle's folder:
    /// "ships/radar-mk1" is refused for a subsystem, and "ships/../x" is refused although it starts
    /// correctly. Class id c9 has no record, so the message quotes an empty class.
    /// </summary>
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
        // The build needs an output folder; a temporary one keeps the cases apart.
        using var dir = new TempDir();
        // Throws accepts this exact exception type only, so a parse error or a missing key in the
        // case's JSON fails the test instead of passing as a refusal. Both bundles are built
        // because either half of the case may be the broken one.
        var error = Assert.Throws<InvalidDataException>(() =>
            ContentBuilder.Build(dir.Path, ContentPlatform.Linux, [new ShipsBundle(), new SubsystemsBundle()], Sources(ship, module)));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Cases for the two-slot GoodShip. The list must hold one entry per slot, a ship missing from
    /// the file counts as 0 entries, and 4 is not a slot type. The ghost-mk1 case has valid mounts
    /// for dart-mk1, which leaves the unknown ship as the sole reason to refuse.
    /// </summary>
    public static TheoryData<string, string> MountRefusals => new()
    {
        { """{"ships": {"dart-mk1": [0]}}""", "ship 'dart-mk1' has 2 weapon slots, but the weapon mounts list 1" },
        { """{"ships": {}}""", "ship 'dart-mk1' has 2 weapon slots, but the weapon mounts list 0" },
        { """{"ships": {"dart-mk1": [0, 4]}}""", "ship 'dart-mk1' hold a slot type that is none" },
        { """{"ships": {"dart-mk1": [0, -1], "ghost-mk1": [-1]}}""", "name the ship 'ghost-mk1', which the catalogue does not have" },
        { """{"mounts": {}}""", "have no \"ships\" object" },
    };

    [Theory]
    [MemberData(nameof(MountRefusals))]
    public void The_build_refuses_weapon_mounts_that_do_not_match_the_catalogue(string mounts, string message)
    {
        using var dir = new TempDir();
        var error = Assert.Throws<InvalidDataException>(() =>
            ContentBuilder.Build(dir.Path, ContentPlatform.Linux, [new ShipsBundle()], Sources(GoodShip, GoodModule, mounts)));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart of the refusals: the same good ship and module, with default mounts, build
    /// without an error. That shows the cases above fail because of what they change.
    /// </summary>
    [Fact]
    public void A_sound_catalogue_builds_one_template_each()
    {
        using var dir = new TempDir();
        var built = ContentBuilder.Build(dir.Path, ContentPlatform.Linux, [new ShipsBundle(), new SubsystemsBundle()], Sources(GoodShip, GoodModule));

        Assert.Equal(["ships", "subsystems"], built.Bundles.Select(b => b.Name));
    }
}

/// <summary>The shipped loadouts against the shipped mounts, and a mounts file they would not fit.</summary>
public sealed class ShipMountsLoadoutTests
{
    /// <summary>
    /// Returns the embedded content with its catalogue. When given, change receives each ship's
    /// name and slot types and returns the new ones; when null, the mounts stay as embedded. Only
    /// the mounts file is replaced in the copied dictionary.
    /// </summary>
    private static (ContentSources Sources, ShipCatalogue Catalogue) Shipped(Func<string, int[], int[]>? change = null)
    {
        var files = ContentSources.Embedded.Paths.ToDictionary(p => p, p => ContentSources.Embedded.Read(p));
        if (change is not null)
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(files[ShipMounts.MountsPath])!;
            var ships = root["ships"]!.AsObject();
            // ToList takes a snapshot, because the loop assigns back into the object it walks.
            foreach (var (name, slots) in ships.ToList())
            {
                var before = slots!.AsArray().Select(v => v!.GetValue<int>()).ToArray();
                ships[name] = new System.Text.Json.Nodes.JsonArray(change(name, before).Select(v => (System.Text.Json.Nodes.JsonNode)v).ToArray());
            }
            files[ShipMounts.MountsPath] = Encoding.UTF8.GetBytes(root.ToJsonString());
        }
        var sources = new ContentSources(files);
        // The catalogue is read from the same sources that are returned, so the two always belong
        // together.
        return (sources, ShipCatalogue.Read(sources));
    }

    /// <summary>
    /// Has no assertion of its own: CheckLoadouts throws on the first misfit, so returning normally
    /// is the pass.
    /// </summary>
    [Fact]
    public void The_starting_shipset_and_every_bot_loadout_fit_the_shipped_mounts()
    {
        var (sources, catalogue) = Shipped();
        ShipMounts.Read(sources, catalogue).CheckLoadouts(sources, Velthornix.Content.Bots.BotLoadouts.Build(sources));
    }

    /// <summary>
    /// The first value is a key that the test below turns into a change of the mounts; the second
    /// is the message fragment.
    /// </summary>
    public static TheoryData<string, string> Misfits => new()
    {
        // Missiles only on the first mount: the starting gatling guns don't fit.
        { "missiles first", "The new character's shipset of the ship 'ubk-1a-v3-mk1' puts 'gatling-gun-mk1' (slot type 0) on weapon mount 0, which takes slot type 1" },
        // Guns only on the last mount: the bots' missiles don't fit.
        { "guns last", "Bot loadout 1 of the ship" },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void Mounts_that_a_loadout_does_not_fit_fail_the_build_naming_it(string change, string message)
    {
        // Applied to each ship's list: [-1, -1] becomes [1, -1] for "missiles first" and [-1, 0]
        // for "guns last". The other slots keep their type, so one narrowed mount is enough to
        // cause the misfit.
        var (sources, catalogue) = Shipped((_, slots) => change == "missiles first"
            ? slots.Select((t, i) => i == 0 ? 1 : t).ToArray()
            : slots.Select((t, i) => i == slots.Length - 1 ? 0 : t).ToArray());
        var error = Assert.Throws<InvalidDataException>(() =>
            ShipMounts.Read(sources, catalogue).CheckLoadouts(sources, Velthornix.Content.Bots.BotLoadouts.Build(sources)));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
