using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Shell.Startup.Device;

namespace Velthornix.Game.Shell.Startup;

/// <summary>
/// The first scene's controller: waits for the opening fade, asks for the runtime permissions (explaining each when
/// the content is there), makes sure the game's content is present (starting its download otherwise), then fades to
/// opaque and loads "init". A denied permission does not stop the start.
/// </summary>
public class InitSceneController : Behaviour
{
    /// <summary>The scene loaded once the checks are done.</summary>
    public const string NextScene = "init";

    /// <summary>Name of the marker resource present only when the content is available.</summary>
    public const string cOBBCheckFileName = "OBBCheck";

    /// <summary>The runtime permissions to request, in order.</summary>
    public List<string> mPermissions = ["android.permission.WRITE_EXTERNAL_STORAGE"];

    /// <summary>The localisation term explaining the permission of the same index.</summary>
    public List<string> mPermissionsRationale = ["storage-permission"];

    /// <summary>The state of the permission machine.</summary>
    public PermissionState mPermissionState = PermissionState.RequestNext;

    /// <summary>The index of the permission being handled.</summary>
    public int mCurrentPermission;

    /// <summary>Whether the content test has run.</summary>
    public bool mTestedForOBB;

    /// <summary>Whether the opening fade has finished.</summary>
    public bool mIsReady;

    private bool _loading;

    /// <inheritdoc />
    protected override void Start() => ShellOverlays.FadeScreen(0f, 2f, () => mIsReady = true);

    /// <inheritdoc />
    protected override void Update()
    {
        if (!mIsReady || _loading)
        {
            return;
        }
        var device = DeviceServices.Current;
        switch (mPermissionState)
        {
            case PermissionState.RequestNext:
                if (mCurrentPermission >= mPermissions.Count)
                {
                    mPermissionState = PermissionState.Done;
                }
                else if (device.IsPermissionGranted(mPermissions[mCurrentPermission]))
                {
                    mPermissionState = PermissionState.Granted;
                }
                else if (device.IsContentAvailable())
                {
                    mPermissionState = PermissionState.ShowRationale;
                    string term = mCurrentPermission < mPermissionsRationale.Count ? mPermissionsRationale[mCurrentPermission] : "";
                    ShellOverlays.Notify(Terms.Upper("Android"), Terms.Of(term), Terms.Upper("ok"),
                        () => mPermissionState = PermissionState.ContinueAfterRationale);
                }
                else
                {
                    mPermissionState = PermissionState.ContinueAfterRationale;
                }
                break;
            case PermissionState.ContinueAfterRationale:
                mPermissionState = PermissionState.WaitingForResponse;
                device.RequestPermission(mPermissions[mCurrentPermission],
                    granted => mPermissionState = granted ? PermissionState.Granted : PermissionState.Denied);
                break;
            case PermissionState.Granted:
            case PermissionState.Denied:
                mCurrentPermission++;
                mPermissionState = PermissionState.RequestNext;
                break;
            case PermissionState.Done:
                if (!mTestedForOBB)
                {
                    mTestedForOBB = true;
                    if (!device.HasContentPackage())
                    {
                        device.StartContentDownload();
                    }
                }
                else if (device.IsContentAvailable())
                {
                    LoadNextScene();
                }
                break;
        }
    }

    /// <summary>Fades the screen to opaque and then loads "init".</summary>
    public void LoadNextScene()
    {
        _loading = true;
        ShellOverlays.FadeScreen(1f, 2f, () => SceneManager.LoadScene(NextScene));
    }

    /// <summary>The states of the permission machine.</summary>
    public enum PermissionState
    {
        /// <summary>Take up the next permission.</summary>
        RequestNext = 0,

        /// <summary>The explanation dialog is shown.</summary>
        ShowRationale = 1,

        /// <summary>Ask the system for the permission.</summary>
        ContinueAfterRationale = 2,

        /// <summary>Waiting for the system's answer.</summary>
        WaitingForResponse = 3,

        /// <summary>The permission was granted.</summary>
        Granted = 4,

        /// <summary>The permission was denied.</summary>
        Denied = 5,

        /// <summary>Every permission handled.</summary>
        Done = 6,
    }
}
