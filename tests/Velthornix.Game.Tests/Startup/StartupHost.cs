using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Startup;

/// <summary>
/// A headless world with the global overlays, a small English term table, recorded analytics and a temporary
/// preferences store. Dialogs are answered through the global dialog's own buttons.
/// </summary>
internal sealed class StartupHost : IDisposable
{
    public const float Dt = 0.05f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velthornix-startup-" + Guid.NewGuid().ToString("N"));

    // Everything set here belongs to the host's world and goes with it.
    public StartupHost()
    {
        Host = new HeadlessHost();
        Directory.CreateDirectory(_folder);
        Preferences = Preferences.Open(_folder);
        Preferences.Current = Preferences;
        var package = new LocalizationPackage();
        package.LoadTables("""
            {"English": {
              "unable-to-complete-action": "Unable to complete action",
              "internet-connection-error": "No internet connection",
              "connection-server-error": "Server error",
              "retry": "Retry", "exit": "Exit", "ok": "Ok", "update": "Update", "error": "Error",
              "Wrong version": "Please update the game",
              "known-term": "A known failure",
              "gpg-auth-error": "Sign-in failed", "gpg-auth-error-description": "Could not sign in",
              "sign-in-as-guest": "Play as guest",
              "privacypolicy": "Privacy policy", "i-agree": "I agree",
              "scene-loading": "Loading"
            }}
            """);
        LocalizationManager.Package = package;
        PlatformServices.Analytics = Analytics;
        PlatformServices.Push = Push;
        ExternalLinks.Opener = uri => Opened.Add(uri.AbsoluteUri);
        GlobalOverlaysBuilder.Build();
    }

    public HeadlessHost Host { get; }

    public Preferences Preferences { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public LocalPushService Push { get; } = new(null);

    public List<string> Opened { get; } = [];

    public static UIGlobalDialogWindow Dialog => UIGlobalDialogWindow.Instance ?? throw new InvalidOperationException("no dialog");

    /// <summary>Whether the global dialog is showing (or fading in).</summary>
    public static bool DialogOpen => Dialog.isOpen;

    public static string DialogTitle => Dialog.labelText!.text;

    public static string DialogContent => Dialog.contentText!.text;

    public static string DialogAction => Dialog.actionButtonText!.text;

    public static string DialogClose => Dialog.closeButtonText!.text;

    /// <summary>Registers an empty scene under <paramref name="name"/>.</summary>
    public static void EmptyScene(string name) => SceneManager.RegisterScene(name, _ => { });

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Dt);
        Host.StepFrames(frames, Dt);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false after 15 s of wall time (real sockets may be involved).</summary>
    public bool Pump(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }
            Thread.Sleep(1);
            Host.Step(Dt);
        }
        return true;
    }

    /// <summary>Lets the dialog finish opening, presses its action button and lets it close.</summary>
    public void PressAction()
    {
        Run(0.3f);
        Assert.True(DialogOpen, "no dialog is open");
        Dialog.OnActionButton();
        Run(0.3f);
    }

    /// <summary>Lets the dialog finish opening, presses its close button and lets it close.</summary>
    public void PressClose()
    {
        Run(0.3f);
        Assert.True(DialogOpen, "no dialog is open");
        Dialog.OnCloseButton();
        Run(0.3f);
    }

    public GameObject Persistent(string name)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    public void Dispose()
    {
        Host.Dispose();
        Preferences.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Analytics events, and error reports (condition and detail), each in the order reported.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Events { get; } = [];

    public List<(string? Condition, string? Detail)> Errors { get; } = [];

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => Events.Add(name);

    public void LogError(string? condition, string? detail) => Errors.Add((condition, detail));
}
