/*
 * Drives the first scene's controller through its gates, permission and content package, up to the
 * load of the next scene. Each test installs a ScriptedDevice as the current device services
 * before it creates the controller, then pumps frames until the active scene changes. The device's
 * counters show how often the controller asked, and its fields can be changed while the scene is
 * running.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.Startup.Device;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Startup;

public sealed class FirstSceneTests
{
    [Fact]
    public void A_granted_permission_is_not_asked_again_and_the_scene_goes_on_to_init()
    {
        using var host = new StartupHost();
        var device = new ScriptedDevice { granted = true };
        DeviceServices.Current = device;
        StartupHost.EmptyScene(InitSceneController.NextScene);
        // The screen starts covered, so the last assertion shows that the way to init does not
        // uncover it.
        UIGlobalScreenFade.SetFadeAlpha(1f);
        new GameObject("Controller").AddComponent<InitSceneController>();

        host.Pump("init loads", () => SceneManager.GetActiveScene().name == InitSceneController.NextScene);
        Assert.Equal(0, device.requests);
        Assert.False(StartupHost.DialogOpen);
        Assert.Equal(1f, UIGlobalScreenFade.Instance!.alpha);
    }

    [Theory]
    // granted on request -> the permission's explanation is shown first (the content is there).
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_permission_is_explained_then_requested_and_a_denial_does_not_stop_the_start(bool grant)
    {
        using var host = new StartupHost();
        var device = new ScriptedDevice { granted = false, grantOnRequest = grant };
        DeviceServices.Current = device;
        StartupHost.EmptyScene(InitSceneController.NextScene);
        var controller = new GameObject("Controller").AddComponent<InitSceneController>();

        host.Pump("an explanation dialog opens", () => StartupHost.DialogOpen);
        Assert.Equal(InitSceneController.PermissionState.ShowRationale, controller.mPermissionState);
        // The dialog is open and nothing has been requested yet, which proves that the explanation
        // comes before the request.
        Assert.Equal(0, device.requests);
        host.PressAction();
        host.Pump("init loads", () => SceneManager.GetActiveScene().name == InitSceneController.NextScene);
        // The scripted device leaves its granted field false even when it answers true. One
        // request in both rows therefore shows that the controller goes on from the answer and
        // does not ask until permission is there.
        Assert.Equal(1, device.requests);
    }

    [Fact]
    public void Without_the_content_package_its_download_starts_and_the_scene_waits_until_the_content_is_there()
    {
        using var host = new StartupHost();
        var device = new ScriptedDevice { granted = true, package = false, available = false };
        DeviceServices.Current = device;
        StartupHost.EmptyScene(InitSceneController.NextScene);
        var controller = new GameObject("Controller").AddComponent<InitSceneController>();

        // Four simulated seconds pass with the content missing. The single download shows that
        // waiting does not start it again.
        host.Run(4f);
        Assert.True(controller.mTestedForOBB);
        Assert.Equal(1, device.downloads);
        Assert.NotEqual(InitSceneController.NextScene, SceneManager.GetActiveScene().name);

        // Only this field changes, so the arrival of the content is what releases the scene.
        device.available = true;
        host.Pump("init loads", () => SceneManager.GetActiveScene().name == InitSceneController.NextScene);
        Assert.Equal(1, device.downloads);
    }

    /// <summary>
    /// Answers from plain fields and counts the two calls that have an effect. The defaults
    /// describe a device with its content in place but no permission granted.
    /// </summary>
    private sealed class ScriptedDevice : IDeviceServices
    {
        public bool granted;
        public bool grantOnRequest = true;
        public bool package = true;
        public bool available = true;
        public int requests;
        public int downloads;

        public bool IsPermissionGranted(string permission) => granted;

        public void RequestPermission(string permission, Action<bool> callback)
        {
            requests++;
            // The answer comes inside the call, before RequestPermission returns, so a caller must
            // be ready for its callback at once.
            callback(grantOnRequest);
        }

        public bool HasContentPackage() => package;

        public bool IsContentAvailable() => available;

        public void StartContentDownload() => downloads++;

        /// <summary>
        /// False means that no identifier will come, and the callback is left alone.
        /// </summary>
        public bool RequestAdvertisingIdentifier(Action<string> callback) => false;
    }
}
