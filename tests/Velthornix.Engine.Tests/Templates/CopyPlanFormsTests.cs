/*
 * Runs the same assertions over the field-by-field path and the compiled path of TypePlan,
 * ValueCopier and FieldPlan, with a bool from Forms choosing between them. The copy tests fill a
 * CloneContext by hand, so they exercise the plans without going through EngineObject.Instantiate.
 * CompiledLater is driven with small lambdas to show when its form is swapped and what a failed
 * compilation leaves in place. ComponentTypeCachesTests then fills the type caches on a pool
 * thread and checks that cloning and template loading behave as they should afterwards.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Tests.Templates;

/// <summary>A struct whose copy must do more than copy its bits.</summary>
[Serializable]
public struct Belt
{
    public int size;
    /// <summary>
    /// A bitwise copy would share this list with the source and leave anchor on the source's
    /// transform, so the copier has to treat both fields separately from size.
    /// </summary>
    public List<int> rounds;
    public Transform? anchor;
}

/// <summary>
/// A copy plan and a field accessor answer through reflection until their compiled forms are ready on the pool:
/// both forms must give the same results, and the swap must happen without the caller noticing.
/// </summary>
public sealed class CopyPlanFormsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CopyPlanFormsTests() => TemplateSupport.Install(_host.World);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// False selects the reflection form and true the compiled one, so each theory using this data
    /// runs twice with identical expectations.
    /// </summary>
    public static TheoryData<bool> Forms => new() { false, true };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Both_forms_of_a_component_copy_copy_deeply_and_remap_only_references_into_the_tree(bool compiled)
    {
        var outside = new GameObject("Outside");
        var asset = new FakeAsset("mesh");
        var source = new GameObject("Ship");
        var hull = source.AddComponent<Turret>();
        hull.damage = 7;
        hull.faction = Faction.Blue;
        hull.offset = new Vector3(1, 2, 3);
        hull.label = "hull";
        hull.levels = [1, 2];
        hull.names = ["a", "b"];
        hull.mount = new WeaponMount { name = "m", muzzle = source.transform, ammo = [3], Heat = 4 };
        hull.span = new Span1D { min = 1, max = 2 };
        hull.partner = hull;
        hull.target = source.transform;
        hull.owner = outside;
        hull.mesh = asset;
        hull.squad = [hull];
        hull.chain = new Link { value = 1, next = new Link { value = 2 } };
        hull.Secret = 11;
        hull.Scratch = 12;
        var target = new GameObject("Copy");
        // The copy plan writes into a component that already exists; it does not create one, so
        // the target needs its Turret first.
        var copy = target.AddComponent<Turret>();
        var context = new CloneContext();
        // The context defines what counts as inside the tree. Object, transform and component are
        // mapped separately, because a field may refer to any of them; an unmapped reference, such
        // as outside or asset, is carried over unchanged. Dropping the transform pair, for
        // example, would leave copy.target on the source.
        context.Map(source, target);
        context.Map(source.transform, target.transform);
        context.Map(hull, copy);
        var plan = TypePlan.For(typeof(Turret));

        // Compiling directly here tests the compiled form at once, without waiting for a swap on
        // the pool.
        var copyInto = compiled ? plan.CompileCopyInto() : plan.CopyFieldByField;
        copyInto(hull, copy, context);

        Assert.Equal((7, Faction.Blue, new Vector3(1, 2, 3), "hull", 11, 0), (copy.damage, copy.faction, copy.offset, copy.label, copy.Secret, copy.Scratch));
        Assert.Equal((1f, 2f), (copy.span.min, copy.span.max));
        Assert.Same(copy, copy.partner);
        Assert.Same(target.transform, copy.target);
        Assert.Same(outside, copy.owner);
        Assert.Same(asset, copy.mesh);
        Assert.Equal([copy], copy.squad);
        Assert.NotSame(hull.levels, copy.levels);
        Assert.Equal([1, 2], copy.levels);
        Assert.NotSame(hull.names, copy.names);
        Assert.Equal(["a", "b"], copy.names);
        Assert.NotSame(hull.mount, copy.mount);
        Assert.Equal(("m", 4, 3), (copy.mount!.name, copy.mount.Heat, copy.mount.ammo.Single()));
        Assert.NotSame(hull.mount.ammo, copy.mount.ammo);
        Assert.Same(target.transform, copy.mount.muzzle);
        Assert.NotSame(hull.chain.next, copy.chain!.next);
        Assert.Equal(2, copy.chain.next!.value);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Both_forms_of_a_struct_copy_copy_its_containers_and_remap_its_references(bool compiled)
    {
        var source = new GameObject("Ship");
        var target = new GameObject("Copy");
        var context = new CloneContext();
        context.Map(source.transform, target.transform);
        var belt = new Belt { size = 3, rounds = [5, 6], anchor = source.transform };

        var copy = compiled ? ValueCopier<Belt>.CompileStructCopy()(belt, context) : ValueCopier<Belt>.CopyStructFieldByField(belt, context);

        Assert.Equal(3, copy.size);
        Assert.Equal([5, 6], copy.rounds);
        Assert.NotSame(belt.rounds, copy.rounds);
        Assert.Same(target.transform, copy.anchor);
        // The source struct must keep its own anchor; the remap belongs to the returned value
        // alone.
        Assert.Same(source.transform, belt.anchor);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Both_forms_of_a_field_setter_write_into_a_boxed_struct_in_place(bool compiled)
    {
        var field = typeof(Span1D).GetField(nameof(Span1D.max))!;
        // The struct is kept boxed in an object variable so that the setter and getter work on the
        // same instance. Unboxing it to a Span1D first would make a copy, and the 5 written to max
        // would be lost with it.
        object box = new Span1D { min = 1, max = 2 };

        var set = compiled ? FieldPlan.CompileSetter(typeof(Span1D), field) : field.SetValue;
        set(box, 5f);
        var get = compiled ? FieldPlan.CompileGetter(typeof(Span1D), field) : field.GetValue;

        Assert.Equal(5f, ((Span1D)box).max);
        Assert.Equal(5f, get(box));
    }

    [Fact]
    public void A_stand_in_is_swapped_for_its_compiled_form_after_its_first_call()
    {
        var later = new CompiledLater<Func<int, int>>(static x => x + 1, () => static x => x + 1);
        Assert.False(later.Compiled);

        Assert.Equal(2, later.Current(1));

        // Compilation finishes on another thread at an unknown moment, so the test polls, with 30
        // seconds as the upper limit.
        Assert.True(SpinWait.SpinUntil(() => later.Compiled, TimeSpan.FromSeconds(30)), "the compiled form never arrived");
        Assert.Equal(2, later.Current(1));
    }

    [Fact]
    public void A_form_that_fails_to_compile_leaves_the_stand_in_answering()
    {
        // Incremented on a pool thread and read on the test's thread, hence the Interlocked and
        // Volatile access.
        int tried = 0;
        var later = new CompiledLater<Func<int, int>>(static x => x * 2, () =>
        {
            Interlocked.Increment(ref tried);
            throw new InvalidOperationException("no code generation here");
        });

        Assert.Equal(4, later.Current(2));
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref tried) == 1, TimeSpan.FromSeconds(30)));
        Assert.Equal(6, later.Current(3));
        Assert.False(later.Compiled);
    }
}

/// <summary>Type caches filled ahead, on another thread, change nothing the types do later.</summary>
public sealed class ComponentTypeCachesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ComponentTypeCachesTests() => TemplateSupport.Install(_host.World);

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task Types_prepared_on_the_pool_copy_as_before_and_a_badly_marked_one_still_fails_where_it_is_used()
    {
        await Task.Run(() =>
        {
            // The list mixes usable components with an abstract one, an open generic, a wrongly
            // marked one and types that are not components. Prepare must get through them all
            // quietly, since the await would rethrow any exception and fail the test.
            foreach (var type in new[] { typeof(Turret), typeof(Probe), typeof(BadlyMarked), typeof(AbstractPart), typeof(GenericPart<>), typeof(WeaponMount), typeof(string) })
            {
                ComponentTypeCaches.Prepare(type);
            }
        });
        var ship = new GameObject("Ship");
        var turret = ship.AddComponent<Turret>();
        turret.levels = [7];
        turret.partner = turret;

        var copy = EngineObject.Instantiate(turret);

        Assert.Equal([7], copy.levels);
        Assert.Same(copy, copy.partner);
        var registry = Fixtures.Registry();
        // Neither Prepare nor Register reports the bad field; the error comes from Deserialize,
        // the first place that needs the type's fields.
        registry.Register(typeof(BadlyMarked));
        var ex = Assert.Throws<TemplateException>(() => TemplateSerializer.Deserialize(
            """{ "components": [ { "type": "BadlyMarked", "fields": {} } ] }""", registry));
        Assert.Contains("BadlyMarked._lookup", ex.Message);
    }
}
