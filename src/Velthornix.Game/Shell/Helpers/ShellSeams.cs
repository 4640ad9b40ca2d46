using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Game.Shell.Helpers;

/// <summary>
/// Where the shell helpers reach services that live elsewhere: the template loader and pool, the asset source,
/// the engine's quality settings, the one-button global notice, the platform's URL opener and the wall clock. The application
/// installs the real ones into each engine world at start-up; until then each stand-in logs what was asked and does nothing.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class ShellSeams
{
    private static readonly Logger s_log = Log.For(nameof(ShellSeams));
    private static readonly WorldLocal<Seams> s_seams = new(static () => new Seams());

    private static Seams Current => s_seams.Value;

    /// <summary>The template loader and object pool used for pooled effects.</summary>
    public static IPooledObjectSource Pool
    {
        get => Current.Pool;
        set => Current.Pool = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The asset source of icons and soundtracks.</summary>
    public static IShellAssetSource Assets
    {
        get => Current.Assets;
        set => Current.Assets = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The one-button global notice: label, content, button label and the callback run after it closes. The real
    /// one throws "Instance is null" when no global dialog exists.
    /// </summary>
    public static Action<string, string, string, Action?> Notify
    {
        get => Current.Notify;
        set => Current.Notify = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens a URL in the platform's browser or store app.</summary>
    public static Action<string> OpenUrl
    {
        get => Current.OpenUrl;
        set => Current.OpenUrl = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The wall clock of the dates kept in the preferences (advertisement cooldowns, claim days): the system's
    /// clock unless a host installs another (the test harness installs the services' clock).
    /// </summary>
    public static TimeProvider Clock
    {
        get => Current.Clock;
        set => Current.Clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The engine's quality settings; a stand-in that only remembers the values until the engine's is installed.</summary>
    internal static IQualitySettings Quality
    {
        get => Current.Quality;
        set => Current.Quality = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Puts every stand-in back (for tests and for a host that shuts down).</summary>
    public static void Reset()
    {
        s_seams.Value = new Seams();
    }

    // The seams of one world, each a logging stand-in until the application installs the real one.
    private sealed class Seams
    {
        public IPooledObjectSource Pool = new LoggingPool();
        public IShellAssetSource Assets = new LoggingAssets();
        public IQualitySettings Quality = new MemoryQualitySettings();
        public Action<string, string, string, Action?> Notify = LogNotice;
        public TimeProvider Clock = TimeProvider.System;
        public Action<string> OpenUrl = url => s_log.Warning($"No URL opener installed; not opening '{url}'.");
    }

    private static void LogNotice(string label, string content, string button, Action? callback) =>
        s_log.Warning($"No global dialog installed; notice not shown: {label} - {content}");

    private sealed class LoggingPool : IPooledObjectSource
    {
        public GameObject? Load(string path, bool isReusable)
        {
            s_log.Warning($"No resource loader installed; cannot load '{path}'.");
            return null;
        }

        public void PutReusableInPool(GameObject reusable) =>
            s_log.Warning($"No resource loader installed; '{reusable?.name}' not returned to a pool.");
    }

    private sealed class LoggingAssets : IShellAssetSource
    {
        public EngineObject? Load(string bundleName, string assetName, Type type)
        {
            s_log.Warning($"No asset source installed; cannot load '{bundleName}/{assetName}'.");
            return null;
        }

        public void LoadAssetAsync(string bundleName, string assetName, Type type, out IAssetLoadOperation? assetOperation, out AssetLoadRequest? requestOperation)
        {
            s_log.Warning($"No asset source installed; cannot load '{bundleName}/{assetName}'.");
            assetOperation = Nothing.Instance;
            requestOperation = null;
        }
    }

    // An operation that has already ended without an asset, so pollers never wait on a source that is not there.
    private sealed class Nothing : IAssetLoadOperation
    {
        public static readonly Nothing Instance = new();

        public bool IsDone() => true;

        public EngineObject? GetAsset() => null;
    }

    private sealed class MemoryQualitySettings : IQualitySettings
    {
        private int _level;

        public int vSyncCount { get; set; }

        public int GetQualityLevel() => _level;

        public void SetQualityLevel(int level)
        {
            _level = level;
            vSyncCount = 0;
        }
    }
}
