using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Match;

/// <summary>
/// The room service's source of networked object templates: a template id is a content path, bundle name, "/",
/// asset name, loaded from the asset bundles on first use and kept for the run. Only the bundles of networked
/// objects (ships and crates) are reachable: any other id, whatever a peer sends, is logged and makes no object.
/// </summary>
/// <remarks>Main thread only. One per world, installed by <see cref="AssetBundleManager.InitializePhotonPool"/>.</remarks>
public sealed class AssetBundlePhotonPool : INetworkTemplateSource
{
    /// <summary>The bundles whose templates the room service may create (an immutable table, process-wide by nature).</summary>
    public static readonly IReadOnlySet<string> NetworkedBundles = new HashSet<string>(StringComparer.Ordinal) { "ships", PhotonCrateManager.CratesBundle };

    private static readonly Logger s_log = Log.For("DefaultPool");

    private GameObject? _holder;

    /// <summary>Loaded templates by template id.</summary>
    public Dictionary<string, GameObject> ResourceCache { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The installer that <see cref="AssetBundleManager"/> runs: a new pool set as the current world's template source
    /// (stateless, so one serves every world).
    /// </summary>
    public static IRoomTemplatePoolInstaller Installer { get; } = new PoolInstaller();

    /// <inheritdoc />
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
    {
        if (!ResourceCache.TryGetValue(templateName ?? "", out var template) || !template)
        {
            template = Load(templateName);
            if (template is null)
            {
                s_log.Error($"DefaultPool failed to load \"{templateName}\" . Make sure it's in a \"Resources\" folder.");
                return null;
            }
            ResourceCache[templateName!] = template;
        }

        // The copy starts inactive; the room service activates it once its view knows its id and owner.
        bool wasActive = template.activeSelf;
        if (wasActive)
        {
            template.SetActive(false);
        }
        var copy = EngineObject.Instantiate(template, position, rotation);
        if (wasActive)
        {
            template.SetActive(true);
        }
        return copy;
    }

    /// <inheritdoc />
    public void Destroy(GameObject instance) => EngineObject.Destroy(instance);

    private GameObject? Load(string? templateName)
    {
        if (string.IsNullOrEmpty(templateName) || templateName.LastIndexOf('/') is var slash && slash <= 0)
        {
            return null;
        }
        string bundle = templateName[..slash];
        string asset = templateName[(slash + 1)..];
        if (!NetworkedBundles.Contains(bundle) || ContentName.CheckSingleName(asset) is not null)
        {
            return null;
        }
        var data = AssetBundlesResources.Load<TemplateAsset>(bundle, asset);
        if (data is null)
        {
            return null;
        }
        try
        {
            var parsed = TemplateSerializer.Deserialize(data.bytes, ShellContent.componentTypes, ContentAssetResolver.Instance);
            if (!_holder)
            {
                // Templates wait under an inactive holder kept across loads, so none of their behaviours wake.
                _holder = new GameObject(nameof(AssetBundlePhotonPool));
                _holder.SetActive(false);
                EngineObject.DontDestroyOnLoad(_holder);
            }
            var built = parsed.Instantiate(EngineWorld.Current, ContentAssetResolver.Instance, _holder!.transform);
            built.name = templateName;
            return built;
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or InvalidOperationException or FormatException)
        {
            s_log.Error($"The template {templateName} could not be read: {ex.Message}");
            return null;
        }
    }

    private sealed class PoolInstaller : IRoomTemplatePoolInstaller
    {
        public object? CreateAndInstall()
        {
            if (!Network.isInstalled)
            {
                return null;
            }
            var pool = new AssetBundlePhotonPool();
            Network.templateSource = pool;
            return pool;
        }
    }
}
