using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.Helpers;

/// <summary>
/// Assets by bundle name and asset name, from the opened asset bundles when they are enabled, otherwise from the
/// built-in resources at "bundle/asset". Callers never need to know which source answers.
/// </summary>
public interface IShellAssetSource
{
    /// <summary>The asset of <paramref name="type"/> (or derived), or null when it is missing.</summary>
    EngineObject? Load(string bundleName, string assetName, Type type);

    /// <summary>
    /// Starts an asynchronous load. Exactly one output is set: <paramref name="assetOperation"/> when asset bundles
    /// are enabled, <paramref name="requestOperation"/> (the built-in resources' request) otherwise.
    /// </summary>
    void LoadAssetAsync(string bundleName, string assetName, Type type, out IAssetLoadOperation? assetOperation, out AssetLoadRequest? requestOperation);
}
