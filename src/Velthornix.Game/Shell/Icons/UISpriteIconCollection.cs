using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Shell.Icons;

/// <summary>
/// The shared cache of icon sprites by name: shop and item icons from "icons", faction emblems from "factions",
/// ship and module icons loaded asynchronously one at a time. Item names double as icon names.
/// </summary>
/// <remarks>
/// Main thread only. The first collection created is <see cref="Instance"/>; later copies stay idle. The cache only
/// grows. Queued loads run strictly one at a time in request order: a finished load's callbacks run in the first
/// frame it reports done, the next load starts in the frame after.
/// </remarks>
public class UISpriteIconCollection : SingletonBehaviour<UISpriteIconCollection>
{
    /// <summary>Bundle (or built-in folder) of shop, item, ship and module icons.</summary>
    public const string IconsAssetPath = "icons";

    /// <summary>Bundle (or built-in folder) of faction emblems.</summary>
    public const string FactionsAssetPath = "factions";

    /// <summary>The pending loads in request order; the first is the one loading.</summary>
    public List<UISpriteAsynchronousStream> asyncStreams = new();

    /// <summary>The cached sprites; the scene may preset some. A sprite's name is its key.</summary>
    public List<Sprite> sprites = new();

    /// <summary>The placeholder given when nothing better exists (scene setting).</summary>
    public Sprite? defaultSprite;

    private UISpriteAsynchronousStream? _currentAsyncOperation;

    /// <summary>The registered collection, or null.</summary>
    public static UISpriteIconCollection? Instance => Registered;

    /// <summary>The first cached sprite named <paramref name="spriteName"/>, else <see cref="defaultSprite"/>; never loads.</summary>
    public Sprite? GetSprite(string spriteName) => Find(spriteName) ?? defaultSprite;

    /// <summary>The cached sprite at position <paramref name="id"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The position is outside the cache.</exception>
    public Sprite GetSprite(int id) => sprites[id];

    /// <summary>The placeholder sprite.</summary>
    public Sprite? GetDefaultSprite() => defaultSprite;

    /// <summary>The cached sprite, else the one loaded from "icons", else <see cref="defaultSprite"/>.</summary>
    public Sprite? GetShopSprite(string spriteName) => Find(spriteName) ?? LoadSprite(IconsAssetPath, spriteName) ?? defaultSprite;

    /// <summary>The cached sprite, else the one loaded from "factions", else <see cref="defaultSprite"/>.</summary>
    public Sprite? GetFactionSprite(string spriteName) => Find(spriteName) ?? LoadSprite(FactionsAssetPath, spriteName) ?? defaultSprite;

    /// <summary>
    /// Loads the sprite <paramref name="spriteName"/> of <paramref name="path"/> at once (from the opened bundle of
    /// that name when asset bundles are enabled, else from the built-in resources at path/name) and caches it.
    /// </summary>
    /// <returns>The sprite, or null when there is none.</returns>
    public Sprite? LoadSprite(string path, string spriteName)
    {
        var sprite = ShellSeams.Assets.Load(path, spriteName, typeof(Sprite)) as Sprite;
        ChacheSprite(sprite);
        return sprite;
    }

    /// <summary>
    /// A ship or module icon. A cached sprite is passed to <paramref name="OnComplete"/> at once and returned.
    /// Otherwise the request joins a queued load of that name or queues a new one, <see cref="defaultSprite"/> is
    /// returned, and <paramref name="OnComplete"/> gets the sprite (or null) when the load ends.
    /// </summary>
    public Sprite? GetShipSpriteAsync(string spriteName, Action<Sprite?>? OnComplete)
    {
        var cached = Find(spriteName);
        if (cached is not null)
        {
            OnComplete?.Invoke(cached);
            return cached;
        }
        foreach (var stream in asyncStreams)
        {
            if (stream.GetResourceName() == spriteName)
            {
                stream.SubscribeReady(OnComplete);
                return defaultSprite;
            }
        }
        asyncStreams.Add(new UISpriteAsynchronousStream(spriteName, OnComplete));
        return defaultSprite;
    }

    /// <summary>Adds a sprite to the cache unless it is null or there already.</summary>
    public void ChacheSprite(Sprite? sprite)
    {
        if (sprite is not null && !sprites.Contains(sprite))
        {
            sprites.Add(sprite);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!ReferenceEquals(Instance, this) || asyncStreams.Count == 0)
        {
            return;
        }
        if (_currentAsyncOperation is null)
        {
            _currentAsyncOperation = asyncStreams[0];
            _currentAsyncOperation.StartLoading();
            return;
        }
        if (!_currentAsyncOperation.IsDone())
        {
            return;
        }
        var done = _currentAsyncOperation;
        try
        {
            ChacheSprite(done.GetAsset());
            done.OnReady();
        }
        finally
        {
            // A failing callback must not leave the load at the head of the queue to run its callbacks again.
            asyncStreams.Remove(done);
            _currentAsyncOperation = null;
        }
    }

    private Sprite? Find(string spriteName)
    {
        foreach (var sprite in sprites)
        {
            if (sprite && sprite.name == spriteName)
            {
                return sprite;
            }
        }
        return null;
    }
}
