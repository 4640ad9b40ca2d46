/*
 * Tests the icon collection, which answers sprite requests from its cache, then from the
 * "factions" or "icons" bundle, and otherwise with a default sprite. Synchronous getters load on
 * the spot, while GetShipSpriteAsync returns the default at once and queues a load that advances
 * as frames are stepped. Each test installs FakeAssets before creating the collection and reads
 * its log to see which loads ran and in what order. Asynchronous loads stay pending until the test
 * calls Finish.
 */
using Velthornix.Engine.Assets;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Shell.Icons;

public class UISpriteIconCollectionTests
{
    [Theory]
    [InlineData("usi")]
    [InlineData("mars")]
    [InlineData("no_fraction")]
    [InlineData("USI")]
    [InlineData("MARS")]
    public void Faction_emblems_load_from_factions_once_and_then_come_from_the_cache(string faction)
    {
        using var world = new ShellWorld();
        var emblem = ShellWorld.NewSprite(faction);
        // A second sprite of the same name sits in the other bundle, so Assert.Same fails if the
        // emblem is taken from there.
        var assets = new FakeAssets().With("factions", faction, emblem).With("icons", faction, ShellWorld.NewSprite(faction));
        ShellSeams.Assets = assets;
        var icons = Collection(world);

        Assert.Same(emblem, icons.GetFactionSprite(faction));
        Assert.Same(emblem, icons.GetFactionSprite(faction));
        Assert.Same(emblem, icons.GetSprite(faction));
        Assert.Same(emblem, icons.GetShopSprite(faction)); // cached under its name, whichever bundle it came from
        // Four calls, one load: the first fills the cache and the rest are answered by name.
        Assert.Equal([$"load factions/{faction}"], assets.Log);
    }

    [Fact]
    public void Faction_names_are_exact_keys()
    {
        using var world = new ShellWorld();
        var upper = ShellWorld.NewSprite("USI");
        var assets = new FakeAssets().With("factions", "USI", upper);
        ShellSeams.Assets = assets;
        var icons = Collection(world);

        Assert.Same(upper, icons.GetFactionSprite("USI"));
        Assert.Same(icons.defaultSprite, icons.GetFactionSprite("usi"));
        // Case is not folded, so a name that differs only in case misses the cached "USI".
        Assert.Same(icons.defaultSprite, icons.GetSprite("Usi"));
    }

    [Fact]
    public void Shop_icons_come_from_icons_and_missing_ones_give_the_default_without_being_cached()
    {
        using var world = new ShellWorld();
        var shop = ShellWorld.NewSprite("shop");
        var assets = new FakeAssets().With("icons", "shop", shop).With("factions", "laser", ShellWorld.NewSprite("laser"));
        ShellSeams.Assets = assets;
        var icons = Collection(world);

        Assert.Same(shop, icons.GetShopSprite("shop"));
        Assert.Same(icons.defaultSprite, icons.GetShopSprite("laser"));
        Assert.Same(icons.defaultSprite, icons.GetShopSprite("laser"));
        // The missing icon is requested twice because the default is returned without being
        // stored; a later request can therefore still find the asset.
        Assert.Equal(["load icons/shop", "load icons/laser", "load icons/laser"], assets.Log);
        Assert.Equal([shop], icons.sprites);
        Assert.Same(shop, icons.GetSprite(0));
        // The default sprite does not count as an entry, so only index 0 exists.
        Assert.Throws<ArgumentOutOfRangeException>(() => icons.GetSprite(1));
    }

    [Fact]
    public void Preset_sprites_answer_without_loading_and_caching_ignores_duplicates_and_none()
    {
        using var world = new ShellWorld();
        var assets = new FakeAssets();
        ShellSeams.Assets = assets;
        var icons = Collection(world);
        var preset = ShellWorld.NewSprite("CRY");
        // Adding the same sprite twice leaves one entry and null is ignored; neither throws.
        icons.ChacheSprite(preset);
        icons.ChacheSprite(preset);
        icons.ChacheSprite(null);

        Assert.Same(preset, icons.GetShopSprite("CRY"));
        Assert.Same(preset, icons.GetFactionSprite("CRY"));
        Assert.Single(icons.sprites);
        // An empty log shows that both getters consult the cache before touching a bundle.
        Assert.Empty(assets.Log);
    }

    [Fact]
    public void Three_requests_for_one_name_share_one_load_and_all_get_its_sprite()
    {
        using var world = new ShellWorld();
        var ship = ShellWorld.NewSprite("falcon");
        var assets = new FakeAssets().With("icons", "falcon", ship);
        ShellSeams.Assets = assets;
        var icons = Collection(world);
        var got = new List<Sprite?>();

        // The return value is what can be shown now; the real sprite arrives later through the
        // callback.
        Assert.Same(icons.defaultSprite, icons.GetShipSpriteAsync("falcon", got.Add));
        world.Step(); // the load starts
        // These two join after the load has started, so sharing must work for a load in progress
        // and not just for a waiting one.
        Assert.Same(icons.defaultSprite, icons.GetShipSpriteAsync("falcon", got.Add));
        Assert.Same(icons.defaultSprite, icons.GetShipSpriteAsync("falcon", got.Add));
        world.Step(3);
        Assert.Empty(got);

        assets.Finish("icons/falcon");
        world.Step();

        Assert.Equal([ship, ship, ship], got);
        Assert.Equal(["start icons/falcon"], assets.Log);
        // The finished request must leave the queue, or the name would still count as loading.
        Assert.Empty(icons.asyncStreams);
        Assert.Same(ship, icons.GetSprite("falcon"));
        Sprite? now = null;
        // Once cached, the sprite is both returned and passed to the callback before the call
        // returns; no frame is stepped in between.
        Assert.Same(ship, icons.GetShipSpriteAsync("falcon", s => now = s));
        Assert.Same(ship, now);
        Assert.Single(assets.Log);
    }

    [Fact]
    public void Loads_run_one_at_a_time_and_the_next_starts_the_frame_after_the_callbacks()
    {
        using var world = new ShellWorld();
        var assets = new FakeAssets().With("icons", "a", ShellWorld.NewSprite("a")).With("icons", "b", ShellWorld.NewSprite("b"));
        ShellSeams.Assets = assets;
        var icons = Collection(world);
        icons.GetShipSpriteAsync("a", s => assets.Log.Add("done " + s!.name));
        icons.GetShipSpriteAsync("b", s => assets.Log.Add("done " + s!.name));

        // Two frames would be enough to start "b" if loads overlapped, but it waits because "a" is
        // unfinished.
        world.Step(2);
        Assert.Equal(["start icons/a"], assets.Log);

        assets.Finish("icons/a");
        world.Step();
        // The frame that runs the callback does not start the next load; that takes one more step.
        Assert.Equal(["start icons/a", "done a"], assets.Log);
        world.Step();
        Assert.Equal(["start icons/a", "done a", "start icons/b"], assets.Log);

        assets.Finish("icons/b");
        world.Step();
        Assert.Equal(["start icons/a", "done a", "start icons/b", "done b"], assets.Log);
    }

    [Fact]
    public void A_name_that_loads_nothing_calls_back_with_none_and_the_queue_moves_on()
    {
        using var world = new ShellWorld();
        var assets = new FakeAssets().With("icons", "b", ShellWorld.NewSprite("b"));
        ShellSeams.Assets = assets;
        var icons = Collection(world);
        var got = new List<string>();
        // A failed load passes null to the callback, not the default sprite, so callers have to
        // handle null.
        icons.GetShipSpriteAsync("nothing", s => got.Add(s?.name ?? "none"));
        icons.GetShipSpriteAsync("b", s => got.Add(s?.name ?? "none"));
        world.Step();
        assets.Finish("icons/nothing");
        // The first frame delivers the null result and the second starts "b", which must be
        // running before it is finished below.
        world.Step(2);
        assets.Finish("icons/b");
        world.Step();

        Assert.Equal(["none", "b"], got);
        Assert.Single(icons.sprites);
    }

    [Fact]
    public void The_first_collection_is_the_instance_and_later_copies_stay_idle()
    {
        using var world = new ShellWorld();
        var assets = new FakeAssets().With("icons", "a", ShellWorld.NewSprite("a"));
        ShellSeams.Assets = assets;
        var first = Collection(world);
        var copy = ShellWorld.Add<UISpriteIconCollection>("copy");
        // The request goes to the copy, not the instance. Three frames would start it on a working
        // collection, so the empty log proves that the copy does not process its queue.
        copy.GetShipSpriteAsync("a", null);

        world.Step(3);

        Assert.Same(first, UISpriteIconCollection.Instance);
        Assert.Empty(assets.Log);
        Velthornix.Engine.Core.EngineObject.DestroyImmediate(first.gameObject);
        // Destroying the first collection clears Instance; the idle copy is not promoted in its
        // place.
        Assert.Null(UISpriteIconCollection.Instance);
    }

    /// <summary>
    /// Takes the world as a parameter because one must exist before components are added. The
    /// assertion stops a test early if some other collection already holds Instance.
    /// </summary>
    private static UISpriteIconCollection Collection(ShellWorld world)
    {
        var icons = ShellWorld.Add<UISpriteIconCollection>("icons");
        icons.defaultSprite = ShellWorld.NewSprite("default");
        world.Step();
        Assert.Same(icons, UISpriteIconCollection.Instance);
        return icons;
    }
}
