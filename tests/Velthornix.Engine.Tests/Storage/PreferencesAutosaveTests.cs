using Velthornix.Engine.Hosting;
using Velthornix.Engine.Storage;
using Velthornix.Engine.Tests.IO;

namespace Velthornix.Engine.Tests.Storage;

/// <summary>
/// Preferences reach the disk a second after the frame that sees a change, on the world's clock, without waiting for
/// the quit.
/// </summary>
public sealed class PreferencesAutosaveTests : IDisposable
{
    private readonly TempDirectory _home = new();
    private readonly HeadlessHost _host = new();
    private readonly Preferences _prefs;

    public PreferencesAutosaveTests()
    {
        _prefs = Preferences.Open(_home.Path);
        _host.World.AddSystem(new PreferencesAutosave(_prefs));
    }

    public void Dispose()
    {
        _host.Dispose();
        _home.Dispose();
    }

    private int OnDisk() => File.Exists(_prefs.FilePath) ? Preferences.Load(_prefs.FilePath).GetInt("count", -1) : -1;

    [Fact]
    public void AChangeIsWrittenOneSecondLaterAndNotBefore()
    {
        _host.Step(0.1f);
        _prefs.SetInt("count", 1);
        _host.Step(0.25f); // the frame that sees the change
        _host.Step(0.9f);
        Assert.Equal(-1, OnDisk());

        _host.Step(0.2f);
        Assert.Equal(1, OnDisk());
        Assert.False(_prefs.Dirty);

        // Nothing changed: nothing more is written, however long the game runs.
        File.Delete(_prefs.FilePath);
        _host.StepFrames(5, 1f);
        Assert.False(File.Exists(_prefs.FilePath));
    }

    [Fact]
    public void ChangesEveryFrameStillReachTheDiskWithinASecond()
    {
        // A debounce that waited for a quiet moment would never save here; a kill would lose everything.
        for (int frame = 1; frame <= 70; frame++)
        {
            _prefs.SetInt("count", frame);
            _host.Step(1f / 60f);
        }
        int saved = OnDisk();
        Assert.InRange(saved, 55, 70);
    }

    [Fact]
    public void AFailedSaveIsTriedAgainAfterTheNextDelay()
    {
        Directory.CreateDirectory(_prefs.FilePath); // a directory where the file goes: the save fails
        _prefs.SetInt("count", 3);
        _host.Step(0.1f);
        _host.Step(1.1f);
        Assert.True(_prefs.Dirty);

        Directory.Delete(_prefs.FilePath);
        _host.Step(0.1f); // the frame that starts the next delay
        _host.Step(0.8f);
        Assert.Equal(-1, OnDisk());
        _host.Step(0.2f);
        Assert.Equal(3, OnDisk());
    }
}
