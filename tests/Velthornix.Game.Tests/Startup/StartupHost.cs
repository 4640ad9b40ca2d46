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
        Steps = new Lockstep(Dt, Host);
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

    /// <summary>The host's frames, <see cref="Dt"/> each.</summary>
    public Lockstep Steps { get; }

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

    /// <summary>Steps frames until <paramref name="condition"/> holds (real sockets may be involved); the step <paramref name="name"/> fails otherwise.</summary>
    public void Pump(string name, Func<bool> condition) =>
        Steps.Eventually(name, condition, detail: () => $"scene '{SceneManager.GetActiveScene().name}', " + (DialogOpen ? $"dialog: {DialogContent}" : "no dialog"));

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
