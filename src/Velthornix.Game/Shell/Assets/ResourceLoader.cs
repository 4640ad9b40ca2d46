using System.Globalization;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;

namespace Velthornix.Game.Shell.Assets;

/// <summary>
/// Turns template paths ("bundle/asset") into scene objects. Each path's template is loaded once and parked,
/// inactive, under the child "CacheContainer"; reusable instances handed back are kept per name under
/// inactive "PoolContainer-" + name children and handed out again before a new copy is made.
/// </summary>
/// <remarks>
/// Main thread only. Every failure is an <see cref="Exception"/> with one of the fixed messages; a failing
/// call changes nothing (except <see cref="CleanStorage"/>, which has already emptied the pool when it fails
/// on a missing template table). Paths are resolved only as content names (see <see cref="ContentName"/>).
/// </remarks>
public sealed class ResourceLoader : SingletonBehaviour<ResourceLoader>, IStorageProvider<GameObject>
{
    /// <summary>The name of the container of the templates.</summary>
    public const string CacheContainerName = "CacheContainer";

    /// <summary>The name format of a pool group's container.</summary>
    public const string PoolContainerFormat = "PoolContainer-{0}";

    // Templates read on the pool ahead of their first load, by path, with the asset read.
    private static readonly WorldLocal<Dictionary<string, (TemplateAsset Asset, TemplateReadAhead Read)>> s_readAhead =
        new(static () => new Dictionary<string, (TemplateAsset, TemplateReadAhead)>(StringComparer.Ordinal));

    private Dictionary<string, GameObject>? m_objectsCache;
    private Dictionary<string, GameObject>? m_objectsGroupsPool;
    private GameObject? m_cacheContainer;
    private GameObject? m_cachedObject;
    private GameObject? m_loadedObject;
    private GameObject? m_objectForCaching;
    private GameObject? m_reusableObject;
    private GameObject? m_result;
    private Transform? m_pool;
    private GameObject? m_poolContainer;

    /// <summary>The loader of the current world; created (on an object "ResourceLoader" kept across scene loads) when there is no live one.</summary>
    public static ResourceLoader Instance
    {
        get
        {
            if (Registered is { } loader)
            {
                return loader;
            }
            var go = new GameObject("ResourceLoader");
            loader = go.AddComponent<ResourceLoader>();
            Registration.Set(loader);
            DontDestroyOnLoad(go);
            return loader;
        }
    }

    /// <summary>
    /// <see cref="Instance"/> through the caller's copy <paramref name="kept"/>: the copy while its loader lives (a
    /// live loader stays its world's registered one), else the current one, then kept. For callers that never leave
    /// their world and hand objects to and from the pool every frame (guns and their charges), so they skip the
    /// world's lookup.
    /// </summary>
    public static ResourceLoader Through(ref ResourceLoader? kept) => kept is { } loader && loader ? loader : (kept = Instance);

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        SetUp();
    }

    /// <summary>Tears the loader down and clears its registration, so <see cref="Instance"/> makes a new one.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        TearDown();
    }

    /// <summary>
    /// The loader's set-up: new empty template and group tables, and a new inactive "CacheContainer" child in
    /// place of the old one (destroyed at the end of the frame). Group containers already there stay.
    /// </summary>
    public void SetUp()
    {
        m_objectsCache = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        m_objectsGroupsPool = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        if (m_cacheContainer != null)
        {
            Destroy(m_cacheContainer);
        }
        m_cacheContainer = new GameObject(CacheContainerName);
        m_cacheContainer.SetActive(false);
        m_cacheContainer.transform.SetParent(transform, false);
        m_cacheContainer.transform.SetAsFirstSibling();
    }

    /// <summary>
    /// The loader's teardown: destroys the templates' container and every group container, and drops both tables.
    /// The loader stays registered: until its object is gone, <see cref="Instance"/> is this loader, whose operations then fail.
    /// </summary>
    public void TearDown()
    {
        if (m_cacheContainer != null)
        {
            Destroy(m_cacheContainer);
        }
        m_cacheContainer = null;
        m_objectsCache = null;
        if (m_objectsGroupsPool is not null)
        {
            foreach (var container in m_objectsGroupsPool.Values)
            {
                if (container != null)
                {
                    Destroy(container);
                }
            }
        }
        m_objectsGroupsPool = null;
    }

    /// <summary>
    /// The template at <paramref name="path"/> (not reusable: read it, never change or destroy it), or an
    /// instance of it that the caller owns until it hands it back (reusable; a retired one first).
    /// </summary>
    /// <exception cref="Exception">One of the loader's failures (see the class remarks).</exception>
    public GameObject Load(string path, bool isReusable)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw Fail("Path is null or empty");
        }
        if (m_cacheContainer == null)
        {
            throw Fail("Objects cache container is null");
        }
        if (m_objectsCache is null)
        {
            throw Fail("Objects cache is null");
        }
        if (isReusable)
        {
            m_reusableObject = GetReusableFromPool(path);
            if (m_reusableObject != null)
            {
                return m_reusableObject;
            }
        }
        if (m_objectsCache.TryGetValue(path, out var cached))
        {
            m_cachedObject = cached;
            if (!isReusable)
            {
                return m_cachedObject;
            }
            if (m_cachedObject == null)
            {
                throw Fail("Cached object is null");
            }
            m_result = Instantiate(m_cachedObject);
            m_result.name = path;
            return m_result;
        }

        m_loadedObject = LoadTemplate(path) ?? throw Fail(path + " Resource does not exist");
        m_objectForCaching = m_loadedObject;
        m_objectsCache.Add(path, m_objectForCaching);
        if (!isReusable)
        {
            return m_objectForCaching;
        }
        m_result = Instantiate(m_objectForCaching);
        m_result.name = path;
        return m_result;
    }

    /// <summary>
    /// Starts reading the template at <paramref name="path"/> on the thread pool, so the load that first needs it
    /// (in this world) only builds it. Nothing when the path names no template, or it is loaded or its read
    /// started already; whatever the read meets, the load then gives what it always gave. Answers the read started,
    /// or null.
    /// </summary>
    public static TemplateReadAhead? ReadTemplateAhead(string? path)
    {
        if (string.IsNullOrEmpty(path) || s_readAhead.Value.ContainsKey(path) || Registered is { } loader && loader.m_objectsCache?.ContainsKey(path) == true)
        {
            return null;
        }
        TemplateAsset? asset;
        try
        {
            var (bundleName, assetName) = ContentName.SplitPath(path);
            asset = bundleName.Length == 0 ? null : AssetBundlesResources.Load<TemplateAsset>(bundleName, assetName);
        }
        catch (ArgumentException)
        {
            // Not a content path: its load fails as it always did.
            return null;
        }
        if (asset is null)
        {
            return null;
        }
        var read = TemplateReadAhead.Start(asset.bytes, ShellContent.componentTypes);
        s_readAhead.Value[path] = (asset, read);
        return read;
    }

    /// <summary>The oldest retired instance of <paramref name="cacheName"/>, detached to the top of the scene; null when there is none.</summary>
    /// <exception cref="Exception">One of the loader's failures.</exception>
    public GameObject? GetReusableFromPool(string cacheName)
    {
        if (string.IsNullOrEmpty(cacheName))
        {
            throw Fail("Cache name is null or empty");
        }
        if (m_objectsGroupsPool is null)
        {
            throw Fail("Objects groups pool is null");
        }
        if (!m_objectsGroupsPool.TryGetValue(cacheName, out var container))
        {
            return null;
        }
        if (container == null)
        {
            throw Fail("Selected pool group is null");
        }
        m_pool = container.transform;
        if (m_pool.childCount == 0)
        {
            return null;
        }
        var retired = m_pool.GetChild(0);
        retired.SetParent(null, true);
        return retired.gameObject;
    }

    /// <summary>Hands an instance back: it becomes the last child of its name's group container (created when missing).</summary>
    /// <exception cref="Exception">One of the loader's failures.</exception>
    public void PutReusableInPool(GameObject reusable)
    {
        if (reusable == null)
        {
            throw Fail("Reusable is null");
        }
        if (m_objectsGroupsPool is null)
        {
            throw Fail("Objects groups pool is null");
        }
        var cacheName = reusable.name;
        if (!m_objectsGroupsPool.TryGetValue(cacheName, out var container))
        {
            m_poolContainer = new GameObject(string.Format(CultureInfo.InvariantCulture, PoolContainerFormat, cacheName));
            m_poolContainer.SetActive(false);
            m_poolContainer.transform.SetParent(transform, false);
            m_objectsGroupsPool.Add(cacheName, m_poolContainer);
            reusable.transform.SetParent(m_poolContainer.transform, true);
            return;
        }
        if (container == null)
        {
            throw Fail("Selected pool is null");
        }
        reusable.transform.SetParent(container.transform, true);
        reusable.transform.SetAsLastSibling();
    }

    /// <summary>Destroys a group's container with its retired instances.</summary>
    /// <exception cref="Exception">One of the loader's failures.</exception>
    public void RemoveReusableGroupFromPool(string cacheName)
    {
        if (string.IsNullOrEmpty(cacheName))
        {
            throw Fail("Cache name is null or empty");
        }
        if (m_objectsGroupsPool is null)
        {
            throw Fail("Objects groups pool is null");
        }
        if (!m_objectsGroupsPool.TryGetValue(cacheName, out var container))
        {
            throw Fail("Object groups pool does not contain selected cache name");
        }
        if (container == null)
        {
            throw Fail("Selected pool is null");
        }
        Destroy(container);
        m_objectsGroupsPool.Remove(cacheName);
    }

    /// <summary>Destroys every retired instance and every template; the emptied group containers stay, unlisted.</summary>
    /// <exception cref="Exception">One of the loader's failures.</exception>
    public void CleanStorage()
    {
        if (m_objectsGroupsPool is null)
        {
            throw Fail("Objects groups pool is null");
        }
        foreach (var container in m_objectsGroupsPool.Values)
        {
            if (container == null)
            {
                continue;
            }
            var t = container.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                Destroy(t.GetChild(i).gameObject);
            }
        }
        m_objectsGroupsPool = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        if (m_objectsCache is null)
        {
            throw Fail("Objects cache is null");
        }
        foreach (var template in m_objectsCache.Values)
        {
            if (template != null)
            {
                Destroy(template);
            }
        }
        m_objectsCache = new Dictionary<string, GameObject>(StringComparer.Ordinal);
    }

    /// <summary>Loads the template asset at a path and builds it under the inactive cache container; null when there is none.</summary>
    private GameObject? LoadTemplate(string path)
    {
        var (bundleName, assetName) = ContentName.SplitPath(path);
        if (bundleName.Length == 0)
        {
            throw new ArgumentException($"Content path '{path}' names no bundle.", nameof(path));
        }
        var asset = AssetBundlesResources.Load<TemplateAsset>(bundleName, assetName);
        if (asset is null)
        {
            return null;
        }
        // Read ahead, its asset references are resolved as it is built, as the read in place resolves them.
        var template = TakeReadAhead(path, asset)
            ?? TemplateSerializer.Deserialize(asset.bytes, ShellContent.componentTypes, ContentAssetResolver.Instance);
        var copy = template.Instantiate(EngineWorld.Current, ContentAssetResolver.Instance, m_cacheContainer!.transform);
        copy.name = path;
        return copy;
    }

    // The template read ahead from this very asset, or null (read it in place then).
    private static ObjectTemplate? TakeReadAhead(string path, TemplateAsset asset)
    {
        if (!s_readAhead.Value.Remove(path, out var ahead))
        {
            return null;
        }
        var template = ahead.Read.Take();
        return ReferenceEquals(ahead.Asset, asset) ? template : null;
    }

    private static Exception Fail(string message) => new(message);
}
