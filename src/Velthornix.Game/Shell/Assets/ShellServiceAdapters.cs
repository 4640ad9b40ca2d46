/*
 * Fills the static seams of ShellSeams, and the icon source of the buttons, with thin adapters
 * over engine and UI services. Install has to run before shell code uses a seam; SoundtrackPlayer,
 * for one, loads its track through ShellSeams.Assets. The adapters keep no cached results: each
 * call is forwarded to the loader, bundles or quality settings when it is made.
 */
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Shell.Assets;

/// <summary>Connects the shell helpers' seams to the resource loader, the asset bundles and the engine's quality levels.</summary>
public static class ShellServiceAdapters
{
    /// <summary>Installs the adapters, the global notice and the safe URL opener.</summary>
    public static void Install()
    {
        ShellSeams.Notify = UI.UIGlobalDialogWindow.GlobalNotify;
        ShellSeams.OpenUrl = url => UI.ExternalLinks.Open(url);
        ShellSeams.Pool = new LoaderPool();
        ShellSeams.Assets = new BundleAssets();
        ShellSeams.Quality = new EngineQuality();
        // Buttons ask the icon cache of the run for item icons; without one they show no icon.
        UI.UIBaseButton.IconSource = static (name, done) =>
        {
            // Looked up on each request, so a cache created after Install is still found. The
            // pattern rules out null; the second test applies the object's own truth conversion.
            if (Icons.UISpriteIconCollection.Instance is { } icons && icons)
            {
                icons.GetShipSpriteAsync(name, sprite => done(sprite));
            }
            else
            {
                done(null);
            }
        };
    }

    /// <summary>
    /// Reads ResourceLoader.Instance on every call, so Install itself does not touch the loader.
    /// </summary>
    private sealed class LoaderPool : IPooledObjectSource
    {
        public GameObject? Load(string path, bool isReusable) => ResourceLoader.Instance.Load(path, isReusable);

        public void PutReusableInPool(GameObject reusable) => ResourceLoader.Instance.PutReusableInPool(reusable);
    }

    private sealed class BundleAssets : IShellAssetSource
    {
        public EngineObject? Load(string bundleName, string assetName, Type type) => AssetBundlesResources.Load(bundleName, assetName, type);

        public void LoadAssetAsync(string bundleName, string assetName, Type type, out IAssetLoadOperation? assetOperation, out AssetLoadRequest? requestOperation)
        {
            AssetBundlesResources.LoadAssetAsync(bundleName, assetName, out var bundleOperation, out requestOperation, type);
            // Null has to stay null: SoundtrackPlayer polls this operation first and turns to
            // requestOperation only when it is null. A wrapper around null would throw in IsDone
            // instead.
            assetOperation = bundleOperation is null ? null : new BundleOperation(bundleOperation);
        }
    }

    private sealed class BundleOperation(AssetBundleLoadAssetOperation operation) : IAssetLoadOperation
    {
        public bool IsDone() => operation.IsDone();

        /// <summary>
        /// Asks for the base type, leaving the cast to the caller; SoundtrackPlayer uses "as
        /// AudioClip", so another asset type becomes no clip.
        /// </summary>
        public EngineObject? GetAsset() => operation.GetAsset<EngineObject>();
    }

    private sealed class EngineQuality : IQualitySettings
    {
        public int vSyncCount
        {
            get => Engine.Rendering.QualitySettings.vSyncCount;
            set => Engine.Rendering.QualitySettings.vSyncCount = value;
        }

        public int GetQualityLevel() => Engine.Rendering.QualitySettings.GetQualityLevel();

        public void SetQualityLevel(int level) => Engine.Rendering.QualitySettings.SetQualityLevel(level);
    }
}
