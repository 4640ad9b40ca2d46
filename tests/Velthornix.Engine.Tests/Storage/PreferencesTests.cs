/*
 * Checks that preferences keep their values, types and unsaved state across a save and a reload,
 * and that a damaged file does not stop the store from loading. Each test works in its own
 * temporary directory and reopens the file with a new store, so what it reads back has come from
 * disk. The second class adds a log capture to check the warning given for a damaged file.
 */
using Velthornix.Engine.Logging;
using Velthornix.Engine.Tests.IO;
using Velthornix.Engine.Tests.Logging;
using Store = Velthornix.Engine.Storage.Preferences;

namespace Velthornix.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempDirectory _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void Values_survive_a_restart()
    {
        // Nothing calls Save here: disposing the store at the end of the block writes the file.
        using (Store prefs = Store.Open(_home.Path))
        {
            // Quotes, backslashes and non-ASCII text, with a URL as the key, test the escaping of
            // both sides.
            prefs.SetString("https://backend/data/game", "{\"etag\":\"W/\\\"1\\\"\",\"text\":\"Привет\"}");
            prefs.SetInt("MainMenuLaunchCount", 42);
            prefs.SetInt("negative", int.MinValue);
            prefs.SetFloat("music", 0.75f);
            prefs.SetFloat("tiny", 1.401298E-45f);
            prefs.SetFloat("third", 1f / 3f);
            prefs.SetFloat("negative-zero", -0f);
            prefs.SetFloat("nan", float.NaN);
            prefs.SetFloat("inf", float.NegativeInfinity);
            prefs.SetString("", "empty key");
        }

        Store again = Store.Open(_home.Path);
        Assert.Equal("{\"etag\":\"W/\\\"1\\\"\",\"text\":\"Привет\"}", again.GetString("https://backend/data/game"));
        Assert.Equal(42, again.GetInt("MainMenuLaunchCount"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal("empty key", again.GetString(""));
        // Compared by bits, because -0 equals 0 and NaN equals nothing under ==, so a lost sign
        // would go unnoticed.
        foreach ((string key, float value) in new[] { ("music", 0.75f), ("tiny", 1.401298E-45f), ("third", 1f / 3f), ("negative-zero", -0f), ("nan", float.NaN), ("inf", float.NegativeInfinity) })
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat(key)));
        Assert.False(again.Dirty);
    }

    [Fact]
    public void Values_keep_their_type()
    {
        Store prefs = Store.Load(_home.File(Store.FileName));
        prefs.SetString("s", "12");
        prefs.SetInt("i", 7);
        prefs.SetFloat("f", 2.5f);

        // A read of another type gives the caller's default and converts nothing: "12" is not
        // parsed as an int, and the int 7 is not widened to a float.
        Assert.Equal(-1, prefs.GetInt("s", -1));
        Assert.Equal(-1f, prefs.GetFloat("i", -1f));
        Assert.Equal("none", prefs.GetString("f", "none"));
        Assert.Equal(0, prefs.GetInt("missing"));
        Assert.Equal("", prefs.GetString("missing"));
        Assert.Equal(0f, prefs.GetFloat("missing"));

        // A key holds one value of one type, so setting an int replaces the string and a string
        // read then gives its default.
        prefs.SetInt("s", 3);
        Assert.Equal(3, prefs.GetInt("s"));
        Assert.Equal("gone", prefs.GetString("s", "gone"));
    }

    [Fact]
    public void Changes_are_saved_only_on_save_or_dispose()
    {
        string path = _home.File(Store.FileName);
        Store prefs = Store.Load(path);
        Assert.False(prefs.Dirty);

        prefs.SetInt("a", 1);
        Assert.True(prefs.Dirty);
        Assert.False(File.Exists(path));

        prefs.Save();
        Assert.False(prefs.Dirty);
        // A set is compared with the stored value, so repeating it causes no further write.
        prefs.SetInt("a", 1);
        Assert.False(prefs.Dirty); // same value: nothing to save

        prefs.DeleteKey("a");
        Assert.True(prefs.Dirty);
        Assert.False(prefs.HasKey("a"));
        // Deleting a key is a change like any other, so disposing the store writes the file
        // without it.
        prefs.Dispose();
        Assert.False(Store.Load(path).HasKey("a"));
    }

    [Fact]
    public void DeleteAll_clears_every_key()
    {
        string path = _home.File(Store.FileName);
        using (Store prefs = Store.Load(path))
        {
            prefs.SetInt("a", 1);
            prefs.SetString("b", "x");
        }

        // Reopened from disk, so the keys being cleared are saved ones and the empty state has to
        // replace them in the file.
        using (Store prefs = Store.Load(path))
        {
            Assert.True(prefs.HasKey("a"));
            prefs.DeleteAll();
            Assert.False(prefs.HasKey("a") || prefs.HasKey("b"));
        }

        Assert.False(Store.Load(path).HasKey("b"));
    }

    [Fact]
    public void A_missing_file_gives_an_empty_store_without_creating_files()
    {
        Store prefs = Store.Open(_home.Path);
        Assert.False(prefs.HasKey("anything"));
        // An unchanged store writes nothing on dispose, so merely opening preferences leaves the
        // directory empty.
        prefs.Dispose();
        Assert.Empty(Directory.GetFileSystemEntries(_home.Path));
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps other tests of this
/// collection from logging during the capture.
/// </summary>
[Collection(LogCollection.Name)]
public sealed class CorruptPreferencesTests : IDisposable
{
    private readonly TempDirectory _home = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _home.Dispose();
    }

    /// <summary>
    /// The cases go from the outside in: no JSON at all, a root that is not an object, missing
    /// entries, an unknown format number, then single entries whose value does not fit their type,
    /// whose type is unknown or which are not objects. One bad entry is enough to reject the whole
    /// file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\": 1}")]
    [InlineData("{\"format\": 99, \"entries\": {}}")]
    [InlineData("{\"format\": 1, \"entries\": {\"k\": {\"type\": \"int\", \"value\": \"7\"}}}")]
    [InlineData("{\"format\": 1, \"entries\": {\"k\": {\"type\": \"int\", \"value\": 1.5}}}")]
    [InlineData("{\"format\": 1, \"entries\": {\"k\": {\"type\": \"float\", \"value\": \"abc\"}}}")]
    [InlineData("{\"format\": 1, \"entries\": {\"k\": {\"type\": \"bool\", \"value\": true}}}")]
    [InlineData("{\"format\": 1, \"entries\": {\"k\": 5}}")]
    public void A_corrupt_file_is_moved_aside_logged_and_replaced_by_an_empty_store(string content)
    {
        string path = _home.File(Store.FileName);
        File.WriteAllText(path, content);

        Store prefs = Store.Load(path);

        Assert.False(prefs.HasKey("k"));
        Assert.False(File.Exists(path));
        // The content is kept unchanged under a new name, so the user's data can still be
        // recovered, and the warning tells where it went.
        string aside = Assert.Single(Directory.GetFiles(_home.Path, Store.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        LogEntry warning = Assert.Single(_log.From("Preferences"));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Text);

        // The empty store works and saves a valid file again.
        prefs.SetInt("k", 5);
        prefs.Save();
        Assert.Equal(5, Store.Load(path).GetInt("k"));
    }

    [Fact]
    public void Two_corrupt_loads_keep_both_copies()
    {
        string path = _home.File(Store.FileName);
        File.WriteAllText(path, "first");
        Store.Load(path);
        File.WriteAllText(path, "second");
        Store.Load(path);

        // The second copy needs a name of its own, or it would replace the first. The contents are
        // sorted because the directory listing has no guaranteed order.
        string[] copies = Directory.GetFiles(_home.Path, Store.FileName + ".corrupt-*");
        Assert.Equal(new[] { "first", "second" }, copies.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }
}
