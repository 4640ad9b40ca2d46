using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// A headless world for the hangar's result and greeting windows: the global overlays, the application and profile
/// managers, an English term table, recorded analytics and opened links, scripted advertisements and a hangar canvas.
/// </summary>
internal sealed class ResultsWorld : IDisposable
{
    private readonly ShellWorld _world = new();

    public ResultsWorld()
    {
        var package = new LocalizationPackage();
        package.LoadTables("""
            {"English": {"day": "Day", "alpha-not-available": "Not available yet", "we-are-working": "We are working on it",
              "ok": "Ok", "error": "Error", "cancel": "Cancel", "retry": "Retry", "battle": "Battle", "victory": "Victory",
              "defeat": "Defeat", "bonus-is-active": "Bonus is active", "bonus-inactive": "Bonus not claimed",
              "consumableRepairKit": "Repair kit", "ship-term": "Hornet"}}
            """);
        LocalizationManager.Package = package;
        PlatformServices.Analytics = Analytics;
        PlatformServices.Advertisements = Ads;
        ExternalLinks.Opener = uri => Opened.Add(uri.AbsoluteUri);
        GlobalOverlaysBuilder.Build();
        var root = new GameObject("Application");
        Application = root.AddComponent<ApplicationManager>();
        Users = root.AddComponent<UserManager>();
        root.AddComponent<AdsController>();
        Canvas = Screens.Canvas("Hangar Canvas", 0);
    }

    public RecordingAnalytics Analytics { get; } = new();

    public HeadlessAdvertisementService Ads { get; } = new();

    public List<string> Opened { get; } = [];

    public ApplicationManager Application { get; }

    public UserManager Users { get; }

    public Canvas Canvas { get; }

    public Velthornix.Engine.Storage.Preferences Preferences => _world.Preferences;

    public WorldLogSink Log { get; } = new();

    public void Step(int frames = 1) => _world.Step(frames);

    /// <summary>Steps until the fades of a second have run.</summary>
    public void Settle() => _world.Step(10);

    /// <summary>The global dialog's title while it shows, else null.</summary>
    public string? Dialog() => UIGlobalDialogWindow.Instance is { isOpen: true } dialog ? dialog.labelText?.text : null;

    public int Warnings(string source) => Log.Entries.Count(e => e.Level == Velthornix.Engine.Logging.LogLevel.Warning && e.Source == source);

    public void Dispose()
    {
        Log.Dispose();
        _world.Dispose();
    }
}
