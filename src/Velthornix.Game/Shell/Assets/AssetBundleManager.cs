using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Game.Shell.Assets;

/// <summary>
/// Brings every bundle of the manifest onto the device during start-up (from the content cache when its
/// version is there), keeps them open for the run and answers asset requests from them, synchronously or
/// through load operations that its per-frame step advances. One instance per world (<see cref="Instance"/>).
/// </summary>
/// <remarks>
/// Main thread only. Bundle names are used only as keys of the manifest: a name that is not a valid bundle
/// name ("..", "\", ":", a rooted path, empty segments) is refused with an <see cref="ArgumentException"/>.
/// </remarks>
public sealed partial class AssetBundleManager : SingletonBehaviour<AssetBundleManager>
{
    /// <summary>The name of the manifest asset inside the manifest bundle.</summary>
    public const string AssetBundleManifestFile = "AssetBundleManifest";

    /// <summary>The resource name of the settings asset.</summary>
    public const string AssetBundleLocalSettingsFile = "AssetBundleSettings";

    /// <summary>The file name of the size list under the root address.</summary>
    public const string AssetBundleSizeManifestFile = "bundle_size_data";

    /// <summary>Time-out of the manifest request, in seconds.</summary>
    public const int ManifestDownloadTimeout = 5;

    private static readonly Logger s_log = Log.For("AssetBundleManager");
    private static readonly WorldLocal<WorldState> s_state = new(static () => new WorldState());

    /// <summary>The settings asset (set on the component; loaded from the built-in resources when absent).</summary>
    public AssetBundleSettings? settings;

    /// <summary>Opened bundles by name.</summary>
    internal Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);

    /// <summary>Requests in flight by bundle name; one per name.</summary>
    internal Dictionary<string, BundleDownloadRequest> m_DownloadingWWWs = new(StringComparer.Ordinal);

    /// <summary>The last failure message per bundle name.</summary>
    internal Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);

    /// <summary>Operations advanced by the per-frame step, in order of creation.</summary>
    internal List<AssetBundleLoadOperation> m_InProgressOperations = new();

    /// <summary>The size list, keyed by path.</summary>
    internal Dictionary<string, BundleRawData>? m_RawData;

    private sealed class WorldState
    {
        public string RootUrl = "";
        public string BaseUrl = "";
        public string[] ActiveVariants = [];
        public BundleManifest? Manifest;
        public object? PhotonPool;
        public IRoomTemplatePoolInstaller PoolInstaller = IRoomTemplatePoolInstaller.None;
    }

    private static WorldState Shared => s_state.Value;

    /// <summary>The single manager of the current world, or null.</summary>
    public static AssetBundleManager? Instance => Registered;

    /// <summary>The settings asset in use.</summary>
    public AssetBundleSettings? Settings => settings;

    /// <summary>Whether a bundle download is in flight (the download chain then waits for the next frame).</summary>
    public bool IsDownloading => m_DownloadingWWWs.Count > 0;

    /// <summary>Whether content comes from bundles: the single instance's settings switch (false without a manager or settings).</summary>
    public static bool AssetBundlesEnabled => Instance?.settings?.assetBundles ?? false;

    /// <summary>The root address in force ("" until set).</summary>
    public static string RootDownloadingURL => Shared.RootUrl;

    /// <summary>The root address + platform folder + "/" ("" until set).</summary>
    public static string BaseDownloadingURL => Shared.BaseUrl;

    /// <summary>Preferred variant suffixes, best first.</summary>
    public static string[] ActiveVariants
    {
        get => Shared.ActiveVariants;
        set => Shared.ActiveVariants = value ?? [];
    }

    /// <summary>The loaded manifest; null until the manifest step succeeds.</summary>
    public static BundleManifest? AssetBundleManifestObject
    {
        get => Shared.Manifest;
        set => Shared.Manifest = value;
    }

    /// <summary>The template pool installed into the room networking service, or null.</summary>
    public static object? PhotonPool => Shared.PhotonPool;

    /// <summary>How the template pool for networked objects is made; the match subsystem sets it.</summary>
    public static IRoomTemplatePoolInstaller PoolInstaller
    {
        get => Shared.PoolInstaller;
        set => Shared.PoolInstaller = value ?? IRoomTemplatePoolInstaller.None;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        ValidateConfiguration();
    }

    /// <summary>
    /// The configuration check: with no settings asset set, loads the built-in resource "AssetBundleSettings".
    /// </summary>
    public void ValidateConfiguration()
    {
        if (settings is not null)
        {
            return;
        }
        var text = ShellContent.builtinResources.Load<TextAsset>(AssetBundleLocalSettingsFile);
        if (text is not null)
        {
            try
            {
                settings = AssetBundleSettings.FromJson(text.text);
            }
            catch (InvalidDataException ex)
            {
                s_log.Error(ex.Message);
            }
        }
        if (settings is null)
        {
            s_log.Error("Required to create Asset Bundle setting scriptable object file!");
        }
    }

    /// <summary>Root := <paramref name="absolutePath"/>; base := root + platform folder + "/".</summary>
    public static void SetSourceAssetBundleURL(string absolutePath)
    {
        var state = Shared;
        state.RootUrl = absolutePath ?? "";
        state.BaseUrl = state.RootUrl + AssetBundleUtility.GetPlatformName() + "/";
        s_log.Info("Set asset bundles path: " + state.BaseUrl);
    }

    /// <summary>Uses the alternative root address when <paramref name="alt"/>, else the primary one.</summary>
    public void InitializeSourceURL(bool alt)
        => SetSourceAssetBundleURL(alt ? settings?.GetBundlesUrlAlternative() ?? "" : settings?.GetBundlesUrl() ?? "");

    /// <summary>Creates the template pool for networked objects and installs it into the room networking service.</summary>
    public void InitializePhotonPool()
    {
        var state = Shared;
        state.PhotonPool = state.PoolInstaller.CreateAndInstall();
    }
}
