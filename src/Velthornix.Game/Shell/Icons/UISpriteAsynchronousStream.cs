using Velthornix.Engine.Assets;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Shell.Icons;

/// <summary>One queued asynchronous load of a sprite from "icons", with every callback waiting for it.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class UISpriteAsynchronousStream
{
    private readonly string _resourceName;
    private Action<Sprite?>? _onLoadComplete;
    private AssetLoadRequest? _resourceRequest;
    private IAssetLoadOperation? _assetBundlesRequest;
    private bool _started;

    /// <summary>A load of <paramref name="resourceName"/> with its first callback; it starts with <see cref="StartLoading"/>.</summary>
    public UISpriteAsynchronousStream(string resourceName, Action<Sprite?>? onLoadComplete)
    {
        _resourceName = resourceName ?? throw new ArgumentNullException(nameof(resourceName));
        _onLoadComplete = onLoadComplete;
    }

    /// <summary>Starts the asynchronous load of the sprite from the bundle "icons".</summary>
    public void StartLoading()
    {
        _started = true;
        ShellSeams.Assets.LoadAssetAsync(UISpriteIconCollection.IconsAssetPath, _resourceName, typeof(Sprite), out _assetBundlesRequest, out _resourceRequest);
    }

    /// <summary>Whether the load has ended: false before it started; a load with no request counts as ended.</summary>
    public bool IsDone()
    {
        if (!_started)
        {
            return false;
        }
        return _assetBundlesRequest?.IsDone() ?? _resourceRequest?.isDone ?? true;
    }

    /// <summary>The loaded sprite, or null (also when the asset found is not a sprite).</summary>
    public Sprite? GetAsset() => _assetBundlesRequest is not null
        ? _assetBundlesRequest.GetAsset() as Sprite
        : _resourceRequest?.asset as Sprite;

    /// <summary>Adds a callback to run when the load ends.</summary>
    public void SubscribeReady(Action<Sprite?>? readyCallback) => _onLoadComplete += readyCallback;

    /// <summary>Runs every callback, in subscription order, with <see cref="GetAsset"/>.</summary>
    public void OnReady() => _onLoadComplete?.Invoke(GetAsset());

    /// <summary>The sprite name this stream loads.</summary>
    public string GetResourceName() => _resourceName;
}
