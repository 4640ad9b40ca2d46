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
        root.AddComponent<AdsController>();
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
        var audio = root.AddComponent<Shell.Audio.AudioManager>();
        audio.audioMixer = Engine.Audio.AudioMixer.CreateDefault();
        audio.volumeCurve = LoudnessCurve();
        root.AddComponent<ApplicationManager>();
    }

    /// <summary>
    /// The volume sliders' curve in decibels, as the ear hears a level: half the level is 6 dB down (20 log10 of the
    /// level), through keys joined by straight lines, and silence at 0. A straight line from -80 dB would leave the
    /// default level 20 dB down in every group, and a sound through two groups 40 dB down.
    /// </summary>
    public static Engine.Maths.AnimationCurve LoudnessCurve()
    {
        float[] levels = [0f, 0.02f, 0.05f, 0.1f, 0.2f, 0.35f, 0.5f, 0.75f, 1f];
        var decibels = levels.Select(l => l <= 0f ? Engine.Audio.AudioMixer.MinVolumeDecibels : 20f * MathF.Log10(l)).ToArray();
        var keys = new Engine.Maths.Keyframe[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            float left = i > 0 ? (decibels[i] - decibels[i - 1]) / (levels[i] - levels[i - 1]) : 0f;
            float right = i < levels.Length - 1 ? (decibels[i + 1] - decibels[i]) / (levels[i + 1] - levels[i]) : 0f;
            keys[i] = new Engine.Maths.Keyframe(levels[i], decibels[i], left, right);
        }
        return new Engine.Maths.AnimationCurve(keys);
    }
}
