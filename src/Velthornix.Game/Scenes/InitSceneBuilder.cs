using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Contexts;

namespace Velthornix.Game.Scenes;

/// <summary>
/// The "init" scene: creates the persistent objects of the shell and the backend client (application singleton,
/// backend facade, profile, game-services sign-in, remote settings, battle-server client, routine host, dependency
/// contexts, global overlays). The application singleton then opens the start screen.
/// </summary>
public static class InitSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "init";

    /// <summary>Registers the scene's builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        GlobalOverlaysBuilder.Build();
        _ = Corousync.Instance;
        new GameObject(nameof(ApplicationContext)).AddComponent<ApplicationContext>();
        new GameObject(nameof(ProfileContext)).AddComponent<ProfileContext>();
        if (ApplicationManager.Instance is { } live && live)
        {
            return;
        }

        var settings = ClientSetup.ServerSettings;
        var root = new GameObject("Application");
        var backend = root.AddComponent<BackendManager>();
        backend.serverSettings = settings;
        backend.preferences = Preferences.Current;
        root.AddComponent<UserManager>();
        root.AddComponent<GoogleServiceManager>();
        root.AddComponent<RemoteSettingsVariables>().UpdateVariables();
        root.AddComponent<BattlesClient>().serverSettings = settings;
        if (settings.pushUrl.Length > 0 && PlatformServices.Push is LocalPushService push)
        {
            var poller = root.AddComponent<PushMailboxPoller>();
            poller.pushUrl = settings.pushUrl;
            poller.push = push;
        }
        UserManager.ErrorHandler = e => ApplicationManager.OnError(e);
        UserManager.NotificationHandler = e => ApplicationManager.OnNotification(e.Message);
        var bundles = root.AddComponent<AssetBundleManager>();
        bundles.settings = new AssetBundleSettings
        {
            assetBundles = ClientSetup.AssetsRoot.Length > 0,
            bundlesUrl = ClientSetup.AssetsRoot,
            bundlesUrlAlt = ClientSetup.AssetsRootAlternative.Length > 0 ? ClientSetup.AssetsRootAlternative : ClientSetup.AssetsRoot,
        };
        root.AddComponent<Shell.Icons.UISpriteIconCollection>();
        // The mixer of the run; the stored volume levels are applied when the manager starts, next frame.
        root.AddComponent<Shell.Audio.AudioManager>().audioMixer = Engine.Audio.AudioMixer.CreateDefault();
        root.AddComponent<ApplicationManager>();
    }
}
