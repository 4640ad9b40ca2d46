/*
 * Checks that a template read ahead on another thread ends up as the same tree as one read in
 * place, and that detached work cannot reach a world. Json() saves a tree built from the small
 * component types declared first; the tests hand such bytes to TemplateReadAhead.Start, then call
 * Take and Instantiate. Start accepts a delegate that decides where the read runs, so a test can
 * finish it at once, hold it back, or leave it to the pool. Tests needing a process-wide default
 * world sit in a collection that does not run in parallel with others.
 */
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Tests.Templates;

/// <summary>
/// A plain value rather than a component, so its asset lies one level below the component's field
/// and the read has to descend to reach it.
/// </summary>
[Serializable]
public sealed class Skin
{
    public FakeAsset? texture;
    public float tint;
}

/// <summary>A state behaviour with asset fields, which a read resolves when it has a resolver.</summary>
public sealed class Chime : StateMachineBehaviour
{
    public FakeAsset? sound;
    public List<FakeAsset?> echoes = new();
}

/// <summary>Asset references in every place a template holds them: a field, a plain object, a list, an array and a state behaviour.</summary>
public sealed class Dressed : Behaviour
{
    public AnimatorController? controller;
    public FakeAsset? mesh;
    public Skin? skin;
    public List<FakeAsset?> decals = new();
    public FakeAsset?[] parts = [];
    /// <summary>
    /// Json() points the two Dressed components at each other through this field, so the read has
    /// to cope with a cycle.
    /// </summary>
    public Dressed? twin;
}

/// <summary>A plain value whose constructor reads the current world.</summary>
[Serializable]
public sealed class WorldReader
{
    public int value;

    /// <summary>
    /// Touching the current world here makes mere construction depend on one, so a detached read
    /// that creates this value throws.
    /// </summary>
    public WorldReader() => value = EngineWorld.Current.Time.frameCount;
}

/// <summary>
/// Brings WorldReader into a template: a value for the reader field makes the read construct one.
/// </summary>
public sealed class ReadsWorld : Component
{
    public WorldReader? reader;
}

/// <summary>
/// A template read ahead on the pool builds, once instantiated with the resolver, the very tree the read in place
/// builds, asking the resolver for the same assets in the same order; a read the pool has not started is called off.
/// </summary>
public sealed class TemplateReadAheadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own host
    /// and disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Internal because DetachedWorkTests reads the same types. Chime is not registered, although
    /// the first test expects it back from the read.
    /// </summary>
    internal static ComponentTypeRegistry Registry()
    {
        var registry = Fixtures.Registry();
        registry.Register(typeof(Dressed));
        registry.Register(typeof(ReadsWorld));
        return registry;
    }

    // Runs the read on a thread of its own with no flow of the caller's, and waits for it.
    internal static void OnOwnThread(Action read)
    {
        Thread thread;
        // The execution context is captured when the thread starts, so flow need only be
        // suppressed around Start. Without this the thread would inherit the caller's async-local
        // values.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() => read());
            thread.Start();
        }
        // Waiting here means the read has ended before TemplateReadAhead.Start returns, so tests
        // can check the result without polling.
        thread.Join();
    }

    /// <summary>
    /// Each call makes a fresh resolver, so the Asked record of one read does not mix with that of
    /// another.
    /// </summary>
    private static FakeResolver Assets(bool withTexture) => withTexture
        ? new FakeResolver().Add("ships/hull", new FakeAsset("hull")).Add("ships/paint", new FakeAsset("paint")).Add("ships/decal", new FakeAsset("decal"))
        : new FakeResolver().Add("ships/hull", new FakeAsset("hull")).Add("ships/decal", new FakeAsset("decal"));

    private static byte[] Json()
    {
        var writer = new FakeResolver().Add("ships/hull", new FakeAsset("hull")).Add("ships/paint", new FakeAsset("paint")).Add("ships/decal", new FakeAsset("decal"));
        // Fields must hold the very instances the writer knows, since it has to give a path for
        // each asset when the tree is saved.
        FakeAsset Asset(string path) => (FakeAsset)writer.Resolve(path, typeof(FakeAsset))!;
        var root = new GameObject("Ship");
        var child = new GameObject("Wing");
        child.transform.SetParent(root.transform, false);
        var a = root.AddComponent<Dressed>();
        var b = child.AddComponent<Dressed>();
        a.mesh = Asset("ships/hull");
        a.skin = new Skin { texture = Asset("ships/paint"), tint = 0.5f };
        // The null between two assets checks that an empty slot keeps its place in the list.
        a.decals = [Asset("ships/decal"), null, Asset("ships/paint")];
        a.parts = [Asset("ships/hull"), Asset("ships/decal")];
        a.twin = b;
        b.twin = a;
        b.skin = new Skin { tint = 2f };
        var controller = new AnimatorController("moves");
        controller.AddState("idle").AddBehaviour(new Chime { sound = Asset("ships/paint"), echoes = [Asset("ships/decal"), Asset("ships/hull")] });
        controller.AddState("firing").AddBehaviour(new Chime { sound = Asset("ships/hull") });
        b.controller = controller;
        var turret = child.AddComponent<Turret>();
        turret.mesh = Asset("ships/paint");
        turret.mount = new WeaponMount { name = "m", muzzle = child.transform };
        byte[] json = TemplateSerializer.SerializeToUtf8Bytes(root, writer);
        EngineObject.DestroyImmediate(root);
        return json;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // "ships/paint" can't be found: its fields are left null, with the same warnings
    public void A_template_read_ahead_builds_the_tree_the_read_in_place_builds(bool withTexture)
    {
        var json = Json();
        var inPlaceAssets = Assets(withTexture);
        // The read in place has the resolver while reading and again while instantiating. The read
        // ahead below gets one only at Instantiate, so its asset lookups must wait until then and
        // still come in the same order.
        var inPlace = TemplateSerializer.Deserialize(json, Registry(), inPlaceAssets).Instantiate(_host.World, inPlaceAssets);

        var ahead = TemplateReadAhead.Start(json, Registry(), OnOwnThread);
        var aheadAssets = Assets(withTexture);
        var built = ahead.Take()!.Instantiate(_host.World, aheadAssets);

        // Comparing the saved text covers the whole tree at once; the checks after it catch what
        // two equally wrong trees would share.
        Assert.Equal(TemplateSerializer.Serialize(inPlace, inPlaceAssets), TemplateSerializer.Serialize(built, aheadAssets));
        Assert.Equal(inPlaceAssets.Asked, aheadAssets.Asked);
        var dressed = built.GetComponent<Dressed>()!;
        Assert.Same(built.transform.GetChild(0).GetComponent<Dressed>(), dressed.twin);
        Assert.Equal(withTexture, dressed.skin!.texture is not null);
        var chime = (Chime)built.transform.GetChild(0).GetComponent<Dressed>()!.controller!.FindState("idle")!.behaviours[0];
        Assert.Equal(withTexture, chime.sound is not null);
        // Neither echo uses "ships/paint", so both are found whether or not the texture is.
        Assert.Equal(["decal", "hull"], chime.echoes.Select(e => e!.name));
    }

    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Foo.Bar" } ] }""")] // a fault in the data
    [InlineData("""{ "name": "A", "components": [ { "type": "Velthornix.Engine.Tests.Templates.ReadsWorld", "fields": { "reader": { "value": 1 } } } ] }""")] // reaches for a world
    public void A_read_that_fails_ahead_answers_null_so_the_template_is_read_in_place(string json)
    {
        // The delegate finishes the read inside Start, so IsDone holds at once. The failure shows
        // only as a null from Take, not as an exception.
        var ahead = TemplateReadAhead.Start(System.Text.Encoding.UTF8.GetBytes(json), Registry(), OnOwnThread);

        Assert.True(ahead.IsDone);
        Assert.Null(ahead.Take());
    }

    [Fact]
    public void A_read_the_pool_has_not_started_is_called_off_and_never_runs()
    {
        Action? queued = null;
        // Storing the read instead of running it imitates a pool that has not got to it yet.
        var ahead = TemplateReadAhead.Start(Json(), Registry(), read => queued = read);

        // Taking before the read has begun gives null and calls it off.
        Assert.Null(ahead.Take());
        // Running the stored action late must do nothing: IsDone stays false and Take still gives
        // null.
        OnOwnThread(queued!);
        Assert.False(ahead.IsDone);
        Assert.Null(ahead.Take());
    }

    [Fact]
    public void A_read_on_the_pool_answers_its_template()
    {
        var ahead = TemplateReadAhead.Start(Json(), Registry());
        // The time limit turns a read that never runs into a failed test instead of a hang.
        Assert.True(SpinWait.SpinUntil(() => ahead.IsDone, TimeSpan.FromSeconds(30)), "the pool never ran the read");

        var template = ahead.Take();

        Assert.NotNull(template);
        // Taking does not use the result up; a second call gives the same template.
        Assert.Same(template, ahead.Take());
        Assert.Equal("Ship", template!.Root.Name);
    }
}

/// <summary>Tests that make a world the process's default run alone in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DefaultWorldCollection
{
    /// <summary>
    /// xUnit matches the definition to the test class by this string, so both attributes use the
    /// one constant.
    /// </summary>
    public const string Name = "Default world";
}

/// <summary>Detached work reaches no world, not even the process's default one, which other threads without a world of their own reach.</summary>
[Collection(DefaultWorldCollection.Name)]
public sealed class DetachedWorkTests
{
    /// <summary>
    /// The initialiser gives 7 in any world, so reading it tests only whether a world can be
    /// reached.
    /// </summary>
    private static readonly WorldLocal<int> s_value = new(static () => 7);

    public static TheoryData<string, Func<object?>> WorldTouches => new()
    {
        { "the current world", () => EngineWorld.Current },
        { "a per-world value", () => s_value.Value },
        { "a new object", () => new GameObject("stray") },
        { "the frame time", () => Timing.Time.frameCount },
    };

    [Theory]
    [MemberData(nameof(WorldTouches))]
    public void Detached_work_reaches_no_world_where_other_work_reaches_the_default_one(string what, Func<object?> touch)
    {
        using var host = new HeadlessHost();
        // A thread with no world of its own falls back to this one. Without it the touch outside
        // would fail too, and the failure inside would prove nothing.
        host.World.MakeDefault();
        Exception? outside = null;
        Exception? inside = null;
        // Starts as true so that the test fails if the detached body never runs.
        bool hasWorldInside = true;
        TemplateReadAheadTests.OnOwnThread(() =>
        {
            // Exceptions are recorded on the thread itself, because one left unhandled there would
            // end the process.
            outside = Record.Exception(touch);
            EngineWorld.RunDetached(() =>
            {
                hasWorldInside = EngineWorld.HasCurrent;
                inside = Record.Exception(touch);
                return 0;
            });
        });

        Assert.True(outside is null, $"{what} outside: {outside}");
        Assert.False(hasWorldInside);
        Assert.IsType<InvalidOperationException>(inside);
    }

    [Fact]
    public void A_template_whose_values_read_the_world_is_not_read_ahead_even_with_a_default_world()
    {
        using var host = new HeadlessHost();
        host.World.MakeDefault();
        const string json = """{ "name": "A", "components": [ { "type": "Velthornix.Engine.Tests.Templates.ReadsWorld", "fields": { "reader": { "value": 1 } } } ] }""";

        var ahead = TemplateReadAhead.Start(System.Text.Encoding.UTF8.GetBytes(json), TemplateReadAheadTests.Registry(), TemplateReadAheadTests.OnOwnThread);

        Assert.Null(ahead.Take());
        // The same JSON loads when read in place, so the null above comes from the read being
        // detached and not from bad data.
        var inPlace = TemplateSerializer.Deserialize(json, TemplateReadAheadTests.Registry()).Instantiate(host.World);
        // The constructor first stores the frame count, then the field from the JSON replaces it
        // with 1.
        Assert.Equal(1, inPlace.GetComponent<ReadsWorld>()!.reader!.value);
    }
}
