/*
 * Checks the bundle format from both ends: BundleWriter packs assets into a zip with an index, and
 * Bundle opens the bytes and loads assets by name and type. Most tests write a bundle in memory,
 * open it and compare what comes out. Others look at the zip itself, for entry order, times and
 * identical bytes, or build broken zips with the Zip helper to see Open refuse them. The
 * asynchronous test needs a HeadlessHost, since loads finish only when a frame is stepped.
 */
using System.IO.Compression;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Tests.Assets;

public sealed class BundleTests
{
    [Fact]
    public void Every_kind_round_trips_through_a_bundle()
    {
        var bundle = Bundle.Open(TestAssets.EveryKind().ToBytes(), "ui");

        Assert.Equal("ui", bundle.name);
        Assert.Equal(new[] { "click", "cube", "hull", "icon", "logo", "sans", "settings", "ship" }, bundle.GetAllAssetNames());
        var logo = bundle.LoadAsset<Texture2D>("logo")!;
        Assert.Equal((64, 32, "logo"), (logo.width, logo.height, logo.name));
        var icon = bundle.LoadAsset<Sprite>("icon")!;
        // Dividing by 1f only turns the integer height into a float, so that both tuple items have
        // the same type.
        Assert.Equal((16f, 16f), (icon.rect.Width, icon.texture.height / 1f));
        var click = bundle.LoadAsset<AudioClip>("click")!;
        // A length of 0.5 seconds at 22050 Hz means 11025 samples in the one channel.
        Assert.Equal((1, 22050, 0.5f), (click.channels, click.frequency, click.length));
        Assert.Equal(new[] { 0, 1, 2 }, bundle.LoadAsset<MeshData>("cube")!.triangles);
        var hull = bundle.LoadAsset<MaterialData>("hull")!;
        Assert.True(hull.transparent);
        Assert.Equal(3000, hull.renderQueue);
        Assert.Equal(TestAssets.Ttf(), bundle.LoadAsset<Font>("sans")!.bytes.ToArray());
        Assert.Equal("{\"assetBundles\": true}", bundle.LoadAsset<TextAsset>("settings")!.text);
        Assert.Equal("{\"name\": \"ship\"}", bundle.LoadAsset<TemplateAsset>("ship")!.text);
    }

    [Fact]
    public void Loads_by_name_match_the_type_and_return_the_same_object()
    {
        // One name is used for two kinds. The images differ in size, 8 and 4, so the width shows
        // which of them a load picked.
        var bundle = Bundle.Open(new BundleWriter()
            .Add("flag", AssetKind.Texture, TestAssets.Png(8, 8))
            .Add("flag", AssetKind.Sprite, TestAssets.Png(4, 4))
            .ToBytes());

        Assert.Equal(8, bundle.LoadAsset<Texture2D>("flag")!.width);
        Assert.Equal(4, bundle.LoadAsset<Sprite>("flag")!.texture.width);
        Assert.Same(bundle.LoadAsset<Sprite>("flag"), bundle.LoadAsset<Sprite>("flag"));
        Assert.IsType<Sprite>(bundle.LoadAsset<EngineObject>("flag")); // the first in index order
        Assert.Null(bundle.LoadAsset<AudioClip>("flag"));
        Assert.Null(bundle.LoadAsset<Texture2D>("missing"));
    }

    [Fact]
    public void All_assets_of_a_type_come_in_index_order()
    {
        var bundle = Bundle.Open(new BundleWriter()
            .AddText("b", "2").AddText("a", "1").Add("t", AssetKind.Texture, TestAssets.Png(1, 1)).AddText("c", "3")
            .ToBytes());

        // The texts were added as b, a, c but come back as a, b, c: index order goes by name, not
        // by the order of the Add calls.
        Assert.Equal(new[] { "1", "2", "3" }, bundle.LoadAllAssets<TextAsset>().Select(t => t.text));
        Assert.Equal(4, bundle.LoadAllAssets<EngineObject>().Length);
        Assert.Empty(bundle.LoadAllAssets<AudioClip>());
    }

    [Fact]
    public void Same_assets_in_any_order_give_the_same_bytes_and_hash()
    {
        byte[] first = TestAssets.EveryKind().ToBytes();
        var reversed = new BundleWriter();
        var source = Bundle.Open(first);
        // Entries are added back to front, so equal bytes are possible only if the writer puts
        // them in an order of its own.
        foreach (var e in source.entries.Reverse())
        {
            // The stored bytes are copied as they are. Going through a decoded asset could encode
            // them differently and spoil the comparison.
            reversed.Add(e.Name, e.Kind, ReadRaw(first, e.File));
        }
        byte[] second = reversed.ToBytes();

        Assert.Equal(first, second);
        Assert.Equal(Hash128.Compute(first), Hash128.Compute(second));
        Assert.NotEqual(Hash128.Compute(first), Hash128.Compute(TestAssets.EveryKind().AddText("more", "x").ToBytes()));
    }

    [Fact]
    public void Entries_carry_a_fixed_time()
    {
        using var zip = new ZipArchive(new MemoryStream(TestAssets.EveryKind().ToBytes()));
        Assert.Equal("index.json", zip.Entries[0].FullName);
        // A zip entry stores a local time without an offset, so comparing the plain DateTime gives
        // the same result in any time zone. A fixed time is also needed for equal assets to give
        // equal bytes, and so equal hashes.
        Assert.All(zip.Entries, e => Assert.Equal(new DateTime(2000, 1, 1), e.LastWriteTime.DateTime));
    }

    [Fact]
    public void Asynchronous_loads_complete_on_the_main_thread_in_a_later_frame()
    {
        using var host = new HeadlessHost();
        var bundle = Bundle.Open(TestAssets.EveryKind().ToBytes());
        // -1 is not a managed thread id, so the check below also fails if the callback never runs.
        int thread = -1;
        var one = bundle.LoadAssetAsync<TextAsset>("settings");
        var missing = bundle.LoadAssetAsync<TextAsset>("nothing");
        var all = bundle.LoadAllAssetsAsync(typeof(EngineObject));
        one.completed += _ => thread = Environment.CurrentManagedThreadId;

        Assert.False(one.isDone);
        host.Step();

        Assert.True(one.isDone && missing.isDone && all.isDone);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Same(bundle.LoadAsset<TextAsset>("settings"), one.GetAsset<TextAsset>());
        // A load that finds nothing still completes; its asset is then null.
        Assert.Null(missing.asset);
        Assert.Equal(8, all.allAssets.Length);
    }

    [Fact]
    public void Unloading_ends_loads_and_can_destroy_what_was_taken()
    {
        var keep = Bundle.Open(TestAssets.EveryKind().ToBytes());
        var kept = keep.LoadAsset<TextAsset>("settings");
        keep.Unload(false);
        Assert.Null(keep.LoadAsset<TextAsset>("settings"));
        // Uses the engine object's conversion to bool, which must still report it as alive after
        // its bundle was unloaded with false.
        Assert.True(kept);

        var drop = Bundle.Open(TestAssets.EveryKind().ToBytes());
        var dropped = drop.LoadAsset<TextAsset>("settings");
        drop.Unload(true);
        // The variable still holds a reference, so Assert.Null would fail here. The engine type's
        // own == operator reports a destroyed object as equal to null.
        Assert.True(dropped == null);
    }

    /// <summary>
    /// Each row gets a little further than a plain non-zip. The rows on kinds, paths and names also
    /// contain the file that the index lists, so a missing file cannot be the cause of the refusal.
    /// </summary>
    public static TheoryData<string, byte[]> NotBundles => new()
    {
        { "not a zip", new byte[] { 1, 2, 3 } },
        { "zip without index", Zip(("other.txt", "x"u8.ToArray())) },
        { "index not JSON", Zip(("index.json", "{"u8.ToArray())) },
        { "wrong format", Zip(("index.json", "{\"format\":2,\"assets\":[]}"u8.ToArray())) },
        { "listed file missing", Zip(("index.json", "{\"format\":1,\"assets\":[{\"name\":\"a\",\"kind\":\"text\",\"file\":\"text/a\"}]}"u8.ToArray())) },
        { "unknown kind", Zip(("index.json", "{\"format\":1,\"assets\":[{\"name\":\"a\",\"kind\":\"exe\",\"file\":\"exe/a\"}]}"u8.ToArray()), ("exe/a", [1])) },
        { "file outside its kind", Zip(("index.json", "{\"format\":1,\"assets\":[{\"name\":\"a\",\"kind\":\"text\",\"file\":\"../a\"}]}"u8.ToArray()), ("../a", [1])) },
        { "unsafe asset name", Zip(("index.json", "{\"format\":1,\"assets\":[{\"name\":\"..\",\"kind\":\"text\",\"file\":\"text/..\"}]}"u8.ToArray()), ("text/..", [1])) },
    };

    [Theory]
    [MemberData(nameof(NotBundles))]
    public void Bytes_that_are_not_a_bundle_fail_to_open(string why, byte[] bytes)
    {
        var ex = Assert.Throws<InvalidDataException>(() => Bundle.Open(bytes, "broken"));
        Assert.False(string.IsNullOrEmpty(ex.Message), why);
    }

    [Fact]
    public void A_damaged_asset_loads_as_nothing()
    {
        // The writer takes the three bytes without decoding them and Open succeeds too. The damage
        // shows only on loading, as null and not as an exception.
        var bundle = Bundle.Open(new BundleWriter().Add("bad", AssetKind.Texture, [1, 2, 3]).ToBytes());
        Assert.Null(bundle.LoadAsset<Texture2D>("bad"));
    }

    [Fact]
    public void Writer_refuses_duplicates_and_unsafe_names()
    {
        var writer = new BundleWriter().AddText("a", "1");
        Assert.Throws<ArgumentException>(() => writer.AddText("a", "2"));
        Assert.Throws<ArgumentException>(() => writer.AddText("x/y", "2"));
    }

    /// <summary>
    /// Returns the unpacked bytes of one zip entry. The file must be the entry's path inside the
    /// zip, such as an index entry's File, because a missing entry is not handled.
    /// </summary>
    private static byte[] ReadRaw(byte[] bundle, string file)
    {
        using var zip = new ZipArchive(new MemoryStream(bundle));
        using var s = zip.GetEntry(file)!.Open();
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must end before
        // the buffer is read. leaveOpen keeps the buffer usable after that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // The stream is closed at the end of each pass, because an archive in Create mode
                // allows only one open entry at a time.
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }
        return buffer.ToArray();
    }
}
