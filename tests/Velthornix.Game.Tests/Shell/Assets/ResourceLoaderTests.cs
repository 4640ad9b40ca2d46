/*
 * Pins down how ResourceLoader caches templates by path and pools retired instances by name. Most
 * tests start from a LoaderHost, whose loader object keeps the template cache container as child 0
 * and gains one more child for each pooled name. Load with false returns the cached template
 * itself, while Load with true takes a pooled instance or copies the template. Ordinary destroys
 * take effect at the end of a frame, so tests call NextFrame before they count children or expect
 * a destroyed object to read as null.
 */
using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Tests.Shell.Assets;

public sealed class ResourceLoaderTests
{
    private const string P = LoaderHost.Path;

    /// <summary>
    /// Assert.Throws matches the exact exception type, so a derived one such as ArgumentException
    /// fails here even when its message is right.
    /// </summary>
    private static void Fails(string message, Action action) => Assert.Equal(message, Assert.Throws<Exception>(action).Message);

    [Fact]
    public void Set_up_again_leaves_one_new_cache_container_and_teardown_leaves_nothing()
    {
        using var h = new LoaderHost();
        // Keeps the old container so the test can tell a replacement from a reuse; after SetUp and
        // one frame only the new one may remain.
        var first = h.Root.GetChild(0).gameObject;
        h.Loader.SetUp();
        h.NextFrame();
        Assert.Equal(1, h.Root.childCount);
        Assert.Equal(ResourceLoader.CacheContainerName, h.Root.GetChild(0).name);
        Assert.NotSame(first, h.Root.GetChild(0).gameObject);
        Assert.False(h.Root.GetChild(0).gameObject.activeSelf);

        // Pooling an object adds a group container, so TearDown has two children to remove and not
        // just the cache container.
        h.Loader.PutReusableInPool(new GameObject(P));
        h.Loader.TearDown();
        h.NextFrame();
        Assert.Equal(0, h.Root.childCount);
    }

    /// <summary>
    /// Pairs each call with the message it must give. Both Load cases name the cache container,
    /// even the reusable one, so that check comes before the missing pool is noticed.
    /// </summary>
    public static TheoryData<string, Action<ResourceLoader>> AfterTeardown => new()
    {
        { "Objects groups pool is null", l => l.GetReusableFromPool(P) },
        { "Objects groups pool is null", l => l.RemoveReusableGroupFromPool(P) },
        { "Objects groups pool is null", l => l.CleanStorage() },
        { "Objects groups pool is null", l => l.PutReusableInPool(new GameObject(P)) },
        { "Objects cache container is null", l => l.Load(P, false) },
        { "Objects cache container is null", l => l.Load(P, true) },
    };

    [Theory]
    [MemberData(nameof(AfterTeardown))]
    public void After_teardown_every_operation_fails(string message, Action<ResourceLoader> call)
    {
        using var h = new LoaderHost();
        h.Loader.TearDown();
        h.NextFrame();
        Fails(message, () => call(h.Loader));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_names_and_paths_fail(string? name)
    {
        using var h = new LoaderHost();
        Fails("Cache name is null or empty", () => h.Loader.GetReusableFromPool(name!));
        Fails("Cache name is null or empty", () => h.Loader.RemoveReusableGroupFromPool(name!));
        Fails("Path is null or empty", () => h.Loader.Load(name!, false));
        Fails("Path is null or empty", () => h.Loader.Load(name!, true));
        Fails("Reusable is null", () => h.Loader.PutReusableInPool(null!));
    }

    [Fact]
    public void Unknown_groups_give_nothing_or_fail_on_removal()
    {
        using var h = new LoaderHost();
        Assert.Null(h.Loader.GetReusableFromPool(P));
        Fails("Object groups pool does not contain selected cache name", () => h.Loader.RemoveReusableGroupFromPool(P));
    }

    /// <summary>
    /// Destroying the container from outside leaves its group registered. Taking an object
    /// therefore fails, whereas a name that was never pooled gives null.
    /// </summary>
    [Fact]
    public void A_destroyed_group_container_fails_every_group_operation_after_the_frame()
    {
        using var h = new LoaderHost();
        h.Loader.PutReusableInPool(new GameObject(P));
        Assert.Equal(string.Format(ResourceLoader.PoolContainerFormat, P), h.Root.GetChild(1).name);
        EngineObject.Destroy(h.Root.GetChild(1).gameObject);
        h.NextFrame();

        Fails("Selected pool group is null", () => h.Loader.GetReusableFromPool(P));
        var other = new GameObject(P);
        Fails("Selected pool is null", () => h.Loader.PutReusableInPool(other));
        // The refused object must stay at the root: a put that fails may not leave it half moved.
        Assert.Null(other.transform.parent);
        Fails("Selected pool is null", () => h.Loader.RemoveReusableGroupFromPool(P));
    }

    [Fact]
    public void Retired_objects_are_pooled_by_name_under_their_group_and_handed_out_oldest_first()
    {
        using var h = new LoaderHost();
        var a = new GameObject(P);
        var b = new GameObject(P);
        h.Loader.PutReusableInPool(a);
        Assert.Equal(2, h.Root.childCount);
        Assert.Equal(1, h.Root.GetChild(1).childCount);
        // The object is hidden by its inactive parent and its own active flag stays set. That is
        // why taking it out, which clears the parent, is enough to make it active again.
        Assert.False(a.activeInHierarchy);
        Assert.True(a.activeSelf);
        h.Loader.PutReusableInPool(b);
        Assert.Equal(2, h.Root.childCount);
        Assert.Equal(2, h.Root.GetChild(1).childCount);

        var taken = h.Loader.GetReusableFromPool(P);
        Assert.Same(a, taken);
        Assert.Null(a.transform.parent);
        Assert.Equal(P, a.name);
        Assert.True(a.activeInHierarchy);
        // With a put in before b, the second take must give b; the emptied group then gives null
        // and does not fail.
        Assert.Same(b, h.Loader.GetReusableFromPool(P));
        Assert.Equal(0, h.Root.GetChild(1).childCount);
        Assert.Null(h.Loader.GetReusableFromPool(P));
    }

    [Fact]
    public void Removing_a_group_destroys_its_container_with_the_retired_objects()
    {
        using var h = new LoaderHost();
        var retired = new GameObject(P);
        h.Loader.PutReusableInPool(retired);
        h.Loader.RemoveReusableGroupFromPool(P);
        h.NextFrame();
        Assert.Equal(1, h.Root.childCount);
        // The variable still holds a reference, so this relies on the engine's own equality, under
        // which a destroyed object equals null. Assert.Null would test the reference instead.
        Assert.True(retired == null);
        Assert.Null(h.Loader.GetReusableFromPool(P));
    }

    [Fact]
    public void Templates_are_cached_by_path_and_instances_are_pooled_copies()
    {
        using var h = new LoaderHost();
        var template = h.Loader.Load(P, false);
        Assert.Same(template, h.Loader.Load(P, false));
        Assert.Equal(P, template.name);
        Assert.Same(h.Root.GetChild(0), template.transform.parent);
        Assert.False(template.activeInHierarchy);
        Assert.Equal(1, template.transform.childCount);

        var first = h.Loader.Load(P, true);
        // The first instance is still in use and the pool is empty, so a second reusable load has
        // to make another copy.
        var second = h.Loader.Load(P, true);
        Assert.NotSame(first, second);
        Assert.NotSame(template, first);
        Assert.Equal(P, first.name);
        Assert.Null(first.transform.parent);
        Assert.True(first.activeInHierarchy);
        Assert.Equal("part", first.transform.GetChild(0).name);

        h.Loader.PutReusableInPool(first);
        // The copy carries the path as its name, and the pool groups by name, so a retired copy is
        // found again by the path it was loaded from.
        Assert.Same(first, h.Loader.Load(P, true));
    }

    [Fact]
    public void A_reusable_load_of_a_new_path_caches_the_template_and_returns_a_copy()
    {
        using var h = new LoaderHost();
        var instance = h.Loader.Load(P, true);
        var template = h.Loader.Load(P, false);
        Assert.NotSame(template, instance);
        // One child shows that the reusable load had already cached the template and that the
        // later plain load found it there without adding a second.
        Assert.Equal(1, h.Root.GetChild(0).childCount);
    }

    [Fact]
    public void A_missing_resource_fails_with_its_path_and_is_tried_again_next_time()
    {
        using var h = new LoaderHost();
        const string missing = "test/test-object-that-does-not-exist";
        Fails(missing + " Resource does not exist", () => h.Loader.Load(missing, false));
        Fails(missing + " Resource does not exist", () => h.Loader.Load(missing, true));
        // A failed load leaves nothing in the cache container, so the second call above looks the
        // resource up again and reports the same path.
        Assert.Equal(0, h.Root.GetChild(0).childCount);
    }

    [Fact]
    public void A_destroyed_template_fails_reusable_loads_after_the_frame()
    {
        using var h = new LoaderHost();
        // The cache entry outlives the destroyed template, so the next reusable load finds a dead
        // object and fails; it does not read the resource again.
        EngineObject.Destroy(h.Loader.Load(P, false));
        h.NextFrame();
        Fails("Cached object is null", () => h.Loader.Load(P, true));
    }

    [Fact]
    public void Clean_storage_destroys_retired_instances_and_templates_and_keeps_empty_containers()
    {
        using var h = new LoaderHost();
        var template = h.Loader.Load(P, false);
        var instance = h.Loader.Load(P, true);
        h.Loader.PutReusableInPool(instance);
        h.Loader.CleanStorage();
        h.NextFrame();

        Assert.True(template == null);
        Assert.True(instance == null);
        // The cache container and the one group container survive the clean-up; only their
        // contents go.
        Assert.Equal(2, h.Root.childCount);
        Assert.Equal(0, h.Root.GetChild(1).childCount);
        Assert.Null(h.Loader.GetReusableFromPool(P));
        Assert.NotSame(template, h.Loader.Load(P, false));
    }

    /// <summary>
    /// The cases are a parent step, a backslash, a drive colon and a path with no bundle part. Each
    /// must be refused with ArgumentException before anything reaches the cache container.
    /// </summary>
    [Theory]
    [InlineData("../test/test-object")]
    [InlineData("test\\x/test-object")]
    [InlineData("c:/test-object")]
    [InlineData("test-object")]
    public void Unsafe_paths_are_refused(string path)
    {
        using var h = new LoaderHost();
        Assert.Throws<ArgumentException>(() => h.Loader.Load(path, false));
        Assert.Equal(0, h.Root.GetChild(0).childCount);
    }

    /// <summary>
    /// Here bundle and asset are passed separately, so each part is checked by itself. The
    /// asynchronous lookup must throw from the call too, not report the failure later.
    /// </summary>
    [Theory]
    [InlineData("test", "a/test-object")]
    [InlineData("test", "..")]
    [InlineData("..", "test-object")]
    public void Built_in_lookups_refuse_names_that_could_reach_elsewhere(string bundle, string asset)
    {
        using var h = new LoaderHost();
        Assert.Throws<ArgumentException>(() => AssetBundlesResources.Load<Engine.Assets.TemplateAsset>(bundle, asset));
        Assert.Throws<ArgumentException>(() => AssetBundlesResources.LoadAssetAsync(bundle, asset, out _, out _, typeof(Engine.Assets.TemplateAsset)));
    }

    /// <summary>
    /// Teardown alone does not make way for a new loader: the component still exists, so Instance
    /// keeps returning it and its loads fail. Only destroying its object lets Instance create
    /// another.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Instance_creates_a_kept_loader_only_once_the_old_one_is_gone(bool tornDownFirst)
    {
        using var h = new LoaderHost();
        var loader = ResourceLoader.Instance;
        Assert.Same(h.Loader, loader);
        if (tornDownFirst)
        {
            loader.TearDown();
            h.NextFrame();
            Assert.Same(loader, ResourceLoader.Instance);
            Fails("Objects cache container is null", () => ResourceLoader.Instance.Load(P, false));
            Assert.Single(EngineObject.FindObjectsOfType<ResourceLoader>());
        }

        EngineObject.Destroy(h.LoaderObject);
        h.NextFrame();
        var created = ResourceLoader.Instance;
        Assert.NotSame(loader, created);
        // The host names its loader object "ResourceManager", so this name shows that Instance
        // made the object itself.
        Assert.Equal("ResourceLoader", created.gameObject.name);
        Assert.Same(created, ResourceLoader.Instance);
        // The created loader must work without an explicit SetUp call, reading the built-in
        // content the host installed.
        Assert.NotNull(created.Load(P, false));
    }

    [Fact]
    public void Through_a_kept_copy_is_the_live_loader_and_the_new_one_once_it_is_gone()
    {
        using var h = new LoaderHost();
        ResourceLoader? kept = null;
        Assert.Same(h.Loader, ResourceLoader.Through(ref kept));
        Assert.Same(h.Loader, kept);
        Assert.Same(h.Loader, ResourceLoader.Through(ref kept));

        // A gun or charge that kept the old loader hands its charges to the new one's pool, not to a destroyed one.
        EngineObject.Destroy(h.LoaderObject);
        h.NextFrame();
        // The kept variable still refers to the destroyed loader here, so Through must notice that
        // and not just test for an unset reference; it then stores the replacement in the same
        // variable.
        var through = ResourceLoader.Through(ref kept);
        Assert.NotSame(h.Loader, through);
        Assert.Same(ResourceLoader.Instance, through);
        Assert.Same(through, kept);
        var reusable = new GameObject(P);
        through.PutReusableInPool(reusable);
        Assert.Same(reusable, through.GetReusableFromPool(P));
    }
}
