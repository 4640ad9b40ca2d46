/*
 * Runs EngineObject.Instantiate on small trees of Turret and Probe components and compares each
 * clone with its original. The constructor installs template support on a fresh HeadlessHost
 * before a test makes any object, because that call is what gives the world its CopyPlanCloner.
 * References into the cloned tree must end up on the copies, references out of it stay shared, and
 * plain data is copied deeply. Further tests cover when a clone awakes and what is left behind
 * when copying fails.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Tests.Templates;

public sealed class CopyPlanClonerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CopyPlanClonerTests() => TemplateSupport.Install(_host.World);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Install_sets_the_world_cloner()
    {
        Assert.IsType<CopyPlanCloner>(_host.World.Cloner);
    }

    [Fact]
    public void Instantiate_copies_serialized_fields_and_remaps_only_references_into_the_tree()
    {
        var outside = new GameObject("Outside");
        var asset = new FakeAsset("mesh");
        var ship = new GameObject("Ship");
        var hull = ship.AddComponent<Turret>();
        var gunObject = new GameObject("Gun");
        gunObject.transform.SetParent(ship.transform, false);
        var gun = gunObject.AddComponent<Turret>();
        // partner, target, squad and mount.muzzle point into the Ship tree, while owner and mesh
        // point out of it, so one clone shows remapped and shared references side by side.
        gun.partner = hull;
        gun.owner = outside;
        gun.target = gunObject.transform;
        gun.mesh = asset;
        gun.levels = [1, 2];
        gun.squad = [hull, gun];
        gun.mount = new WeaponMount { muzzle = gunObject.transform, ammo = [3], Heat = 4 };
        // Secret writes a private field marked SerializeField, so 11 reaches the copy. Scratch
        // writes an unmarked private field and runtimeOnly is NonSerialized, so both read 0 there,
        // and the delegate in callback comes out null.
        gun.Secret = 11;
        gun.Scratch = 12;
        gun.runtimeOnly = 13;
        gun.callback = () => { };
        gun.enabled = false;

        var copy = EngineObject.Instantiate(ship);

        Assert.Equal("Ship(Clone)", copy.name);
        var gunCopyObject = copy.transform.GetChild(0).gameObject;
        var hullCopy = copy.GetComponent<Turret>()!;
        var gunCopy = gunCopyObject.GetComponent<Turret>()!;
        Assert.Same(hullCopy, gunCopy.partner);
        Assert.Same(gunCopyObject.transform, gunCopy.target);
        Assert.Equal([hullCopy, gunCopy], gunCopy.squad);
        Assert.Same(gunCopyObject.transform, gunCopy.mount!.muzzle);
        Assert.Same(outside, gunCopy.owner);
        Assert.Same(asset, gunCopy.mesh);
        Assert.Equal(11, gunCopy.Secret);
        Assert.Equal(4, gunCopy.mount.Heat);
        Assert.Equal(0, gunCopy.Scratch);
        Assert.Equal(0, gunCopy.runtimeOnly);
        Assert.Null(gunCopy.callback);
        Assert.False(gunCopy.enabled);

        // Deep copies: changing the copy leaves the original alone.
        gunCopy.levels[0] = 99;
        gunCopy.squad.Clear();
        gunCopy.mount.ammo.Add(8);
        Assert.Equal([1, 2], gun.levels);
        Assert.Equal([hull, gun], gun.squad);
        Assert.Equal([3], gun.mount.ammo);
        Assert.NotSame(gun.mount, gunCopy.mount);
    }

    [Fact]
    public void Instantiate_of_a_component_answers_the_copy_of_that_component()
    {
        var ship = new GameObject("Ship");
        ship.AddComponent<Probe>();
        var second = ship.AddComponent<Turret>();
        second.damage = 5;

        // The whole Ship object is cloned, not just the Turret, and the result is the copy's
        // counterpart of the component passed in; hence the "(Clone)" suffix on its game object.
        var copy = EngineObject.Instantiate(second);

        Assert.NotSame(second, copy);
        Assert.Equal(5, copy.damage);
        Assert.Equal("Ship(Clone)", copy.gameObject.name);
    }

    [Fact]
    public void A_clone_awakes_with_its_references_in_place_and_an_inactive_child_stays_asleep()
    {
        var root = new GameObject("Root");
        var a = root.AddComponent<Probe>();
        var childObject = new GameObject("Child");
        childObject.transform.SetParent(root.transform, false);
        var b = childObject.AddComponent<Probe>();
        a.other = b;
        b.other = a;
        var sleeper = new GameObject("Sleeper");
        sleeper.transform.SetParent(root.transform, false);
        sleeper.SetActive(false);
        sleeper.AddComponent<Probe>();

        var copy = EngineObject.Instantiate(root);

        var probeA = copy.GetComponent<Probe>()!;
        // awoke and otherSeenInAwake are NonSerialized, so they cannot have been copied and must
        // come from the clone's own Awake. "Child" only proves that other was set by then, since
        // the original child has the same name; the Same check below proves that it was remapped.
        Assert.True(probeA.awoke);
        Assert.Equal("Child", probeA.otherSeenInAwake);
        Assert.Same(copy.transform.GetChild(0).GetComponent<Probe>(), probeA.other);
        var sleeperCopy = copy.transform.GetChild(1).gameObject;
        Assert.False(sleeperCopy.activeSelf);
        Assert.False(sleeperCopy.GetComponent<Probe>()!.awoke);
    }

    [Fact]
    public void An_inactive_original_gives_an_inactive_clone_with_no_awake()
    {
        var root = new GameObject("Root");
        root.AddComponent<Probe>();
        root.SetActive(false);

        var copy = EngineObject.Instantiate(root);

        Assert.False(copy.activeSelf);
        Assert.False(copy.GetComponent<Probe>()!.awoke);
    }

    [Fact]
    public void A_cycle_of_plain_objects_fails_and_leaves_no_half_copy_behind()
    {
        var root = new GameObject("Root");
        var t = root.AddComponent<Turret>();
        var link = new Link { value = 1 };
        // Plain objects are copied by value, so following a link whose next is itself would never
        // end. The cloner must throw instead.
        link.next = link;
        t.chain = link;
        // Inactive objects are counted too, so a half-built copy left switched off would still
        // show up as a difference after the failure.
        int before = _host.World.FindObjectsOfType<Turret>(includeInactive: true).Length;

        var ex = Assert.Throws<TemplateException>(() => EngineObject.Instantiate(root));

        Assert.Contains("Link", ex.Message);
        Assert.Equal(before, _host.World.FindObjectsOfType<Turret>(includeInactive: true).Length);
        Assert.Null(GameObject.Find("Root(Clone)"));
    }

    [Fact]
    public void Plain_object_chains_are_copied_by_value()
    {
        var root = new GameObject("Root");
        var t = root.AddComponent<Turret>();
        t.chain = new Link { value = 1, next = new Link { value = 2 } };

        var copy = EngineObject.Instantiate(t);

        Assert.NotSame(t.chain, copy.chain);
        // The second link must be a new object as well; copying only the head of the chain would
        // leave both turrets sharing the link with value 2.
        Assert.NotSame(t.chain.next, copy.chain!.next);
        Assert.Equal(2, copy.chain.next!.value);
    }
}
