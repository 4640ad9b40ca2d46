/*
 * Checks that an object tree saved as a template and instantiated again keeps its values, with
 * references inside the tree redirected to the copy. Most tests save the tree from BuildShip, read
 * it back with the registry from Fixtures, instantiate it in the host's world and compare. The
 * mesh has to be known to _assets under a path, since both saving and instantiating go through
 * that resolver. The remaining tests cover references that saving refuses and the defaults used
 * when hand-written JSON leaves things out.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Tests.Templates;

public sealed class TemplateRoundTripTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeAsset _mesh = new("fighter");
    private readonly FakeResolver _assets;

    public TemplateRoundTripTests()
    {
        // One resolver serves both directions: it gives the mesh's path on saving and the same
        // instance for that path on loading.
        _assets = new FakeResolver().Add("ships/fighter_mesh", _mesh);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A ship with a gun child: the gun's turret points at the ship's turret and at its own transform.</summary>
    private (GameObject Ship, Turret Hull, Turret Gun) BuildShip()
    {
        var ship = new GameObject("Ship") { tag = "Player", layer = 8 };
        ship.transform.localPosition = new Vector3(1, 2, 3);
        var hull = ship.AddComponent<Turret>();
        var gunObject = new GameObject("Gun");
        gunObject.transform.SetParent(ship.transform, false);
        gunObject.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        gunObject.transform.localScale = new Vector3(2, 2, 2);
        var gun = gunObject.AddComponent<Turret>();

        gun.damage = 42;
        gun.rate = 0.1f;
        // JSON has no number for infinity, so this checks that the format can carry it some other
        // way.
        gun.weight = double.PositiveInfinity;
        gun.faction = Faction.Blue;
        gun.offset = new Vector3(0.5f, -1, 7);
        gun.aim = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));
        // Text outside ASCII checks that characters survive both the text and the UTF-8 form.
        gun.label = "Главный калибр";
        gun.levels = [3, 1, 4];
        gun.names = ["a", "b"];
        gun.mount = new WeaponMount { name = "left", spread = 2.5f, muzzle = gunObject.transform, ammo = [5, 6], Heat = 9 };
        gun.span = new Span1D { min = -1, max = 1 };
        // Points up the tree, from the child to a component on its parent, yet stays within what
        // is saved.
        gun.partner = hull;
        gun.target = gunObject.transform;
        gun.owner = ship;
        gun.mesh = _mesh;
        gun.squad = [hull, gun];
        // Of the next three values only Secret is expected to come back; the copy should hold 7, 0
        // and 0.
        gun.Secret = 7;
        gun.Scratch = 5;
        gun.runtimeOnly = 9;
        // Only the gun is switched off, so the test can tell that the flag is kept for each
        // component separately.
        gun.enabled = false;
        return (ship, hull, gun);
    }

    [Fact]
    public void A_saved_tree_instantiates_with_every_value_and_its_references_pointing_into_the_copy()
    {
        var (ship, hull, gun) = BuildShip();
        string json = TemplateSerializer.Serialize(ship, _assets);
        var template = TemplateSerializer.Deserialize(json, Fixtures.Registry());

        var copy = template.Instantiate(_host.World, _assets);

        Assert.Equal("Ship", copy.name);
        Assert.Equal("Player", copy.tag);
        Assert.Equal(8, copy.layer);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.localPosition);
        var gunCopyObject = copy.transform.GetChild(0).gameObject;
        Assert.Equal(new Vector3(2, 2, 2), gunCopyObject.transform.localScale);
        Assert.Equal(gun.transform.localRotation, gunCopyObject.transform.localRotation);

        var hullCopy = copy.GetComponent<Turret>()!;
        var gunCopy = gunCopyObject.GetComponent<Turret>()!;
        Assert.NotSame(gun, gunCopy);
        Assert.Equal(42, gunCopy.damage);
        // 0.1 has no exact binary form, so strict equality holds only if the text carries enough
        // digits to rebuild the same float.
        Assert.Equal(0.1f, gunCopy.rate);
        Assert.Equal(double.PositiveInfinity, gunCopy.weight);
        Assert.Equal(Faction.Blue, gunCopy.faction);
        Assert.Equal(gun.offset, gunCopy.offset);
        Assert.Equal(gun.aim, gunCopy.aim);
        Assert.Equal("Главный калибр", gunCopy.label);
        Assert.Equal([3, 1, 4], gunCopy.levels);
        Assert.Equal(["a", "b"], gunCopy.names);
        Assert.Equal(gun.span, gunCopy.span);
        Assert.Equal(7, gunCopy.Secret);
        // BuildShip set Scratch to 5 and runtimeOnly to 9; zero on the copy shows that neither was
        // carried over.
        Assert.Equal(0, gunCopy.Scratch);
        Assert.Equal(0, gunCopy.runtimeOnly);
        Assert.False(gunCopy.enabled);
        Assert.True(hullCopy.enabled);

        // Internal references land on the copy, never on the original.
        Assert.Same(hullCopy, gunCopy.partner);
        Assert.Same(gunCopyObject.transform, gunCopy.target);
        Assert.Same(copy, gunCopy.owner);
        // The list holds the gun itself as well as the hull, so a component must be able to refer
        // to itself and the order must be kept.
        Assert.Equal([hullCopy, gunCopy], gunCopy.squad);
        Assert.Same(gunCopyObject.transform, gunCopy.mount!.muzzle);
        Assert.Equal("left", gunCopy.mount.name);
        Assert.Equal([5, 6], gunCopy.mount.ammo);
        Assert.Equal(9, gunCopy.mount.Heat);
        // An asset is not part of the tree, so unlike the references above it is shared with the
        // original.
        Assert.Same(_mesh, gunCopy.mesh);
    }

    [Fact]
    public void Saving_is_deterministic_and_an_instance_saves_to_the_same_text()
    {
        var (ship, _, _) = BuildShip();
        string first = TemplateSerializer.Serialize(ship, _assets);
        // Saving an unchanged tree twice must give the same characters, so the output cannot
        // depend on anything that varies between saves.
        Assert.Equal(first, TemplateSerializer.Serialize(ship, _assets));
        // GetBytes adds no byte order mark, so the byte form must not start with one either.
        Assert.Equal(TemplateSerializer.SerializeToUtf8Bytes(ship, _assets), System.Text.Encoding.UTF8.GetBytes(first));

        var template = TemplateSerializer.Deserialize(first, Fixtures.Registry());
        var copy = template.Instantiate(_host.World, _assets);

        // Comparing whole texts finds a saved value that is lost on loading, even one that no
        // other assertion names.
        Assert.Equal(first, TemplateSerializer.Serialize(copy, _assets));
    }

    [Fact]
    public void Each_instance_gets_its_own_containers_and_plain_objects()
    {
        var (ship, _, _) = BuildShip();
        var template = TemplateSerializer.Deserialize(TemplateSerializer.Serialize(ship, _assets), Fixtures.Registry());

        var a = template.Instantiate(_host.World, _assets).transform.GetChild(0).GetComponent<Turret>()!;
        var b = template.Instantiate(_host.World, _assets).transform.GetChild(0).GetComponent<Turret>()!;
        // The changes hit an array, a list, a list inside a plain object and that object's own
        // field, so sharing at any of these levels would show up in b.
        a.levels[0] = 100;
        a.names.Add("c");
        a.mount!.ammo.Add(7);
        a.mount.spread = 0;

        Assert.Equal([3, 1, 4], b.levels);
        Assert.Equal(["a", "b"], b.names);
        Assert.Equal([5, 6], b.mount!.ammo);
        Assert.Equal(2.5f, b.mount.spread);
        Assert.NotSame(a.partner, b.partner);
    }

    [Theory]
    [InlineData("owner", "outside the tree")]
    [InlineData("mesh", "no content path")]
    public void Saving_refuses_references_it_cannot_keep_and_names_the_field(string field, string reason)
    {
        var (ship, _, gun) = BuildShip();
        if (field == "owner")
        {
            // This object is no part of the ship's tree, so the copy would have nothing of its own
            // to point at.
            gun.owner = new GameObject("Elsewhere");
        }
        else
        {
            // This asset was never added to _assets, so there is no path to write for it.
            gun.mesh = new FakeAsset("unnamed");
        }

        var ex = Assert.Throws<TemplateException>(() => TemplateSerializer.Serialize(ship, _assets));

        // The message must give the full type name along with the field, so that the bad reference
        // can be found in a large tree.
        Assert.Contains($"'Velthornix.Engine.Tests.Templates.Turret.{field}'", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void A_small_inline_template_reads_with_defaults_for_what_it_leaves_out()
    {
        const string json = """
            {
              "name": "Drone",
              "transform": { "position": [0, 5, 0] },
              "components": [
                { "type": "Velthornix.Engine.Tests.Templates.Turret",
                  "fields": { "damage": 3, "faction": "Red", "span": { "max": 4 }, "names": null } }
              ]
            }
            """;

        // No resolver is passed to either call, because the JSON refers to no asset.
        var drone = TemplateSerializer.Deserialize(json, Fixtures.Registry()).Instantiate(_host.World);

        var turret = drone.GetComponent<Turret>()!;
        Assert.Equal(new Vector3(0, 5, 0), drone.transform.localPosition);
        Assert.Equal(Vector3.One, drone.transform.localScale);
        Assert.Equal(Tags.Untagged, drone.tag);
        Assert.Equal(3, turret.damage);
        Assert.Equal(Faction.Red, turret.faction);
        // A partly given value is filled in: max comes from the text and the missing min stays 0.
        Assert.Equal(new Span1D { min = 0, max = 4 }, turret.span);
        // A null written in the text replaces the field's value, while levels, which the text does
        // not mention, is still an empty container.
        Assert.Null(turret.names);
        Assert.Empty(turret.levels);
        Assert.True(turret.enabled);
    }
}
