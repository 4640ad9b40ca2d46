using Velthornix.Engine.Assets;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;

namespace Velthornix.Game.Shell.Assets;

/// <summary>
/// The content services the shell's asset code runs on, one set per engine world (so headless worlds in one
/// process stay apart): the built-in resources, the content cache and downloader, the component types that
/// templates may create and the free-space query. The executable fills them in before the start-up chain.
/// </summary>
public static class ShellContent
{
    private static readonly WorldLocal<Services> s_services = new(static () => new Services());

    private sealed class Services
    {
        public BuiltinResources Builtin = new();
        public ContentCache? Cache;
        public ContentDownloader? Downloader;
        public ComponentTypeRegistry? ComponentTypes;
        public Func<long>? FreeSpace;
    }

    private static Services Current => s_services.Value;

    /// <summary>The assets that ship with the application (empty until set).</summary>
    public static BuiltinResources builtinResources
    {
        get => Current.Builtin;
        set => Current.Builtin = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The content cache of downloaded bundles; until it is set the download chain waits.</summary>
    public static ContentCache? cache
    {
        get => Current.Cache;
        set
        {
            var s = Current;
            s.Cache = value;
            s.Downloader?.Dispose();
            s.Downloader = null;
        }
    }

    /// <summary>The downloader over <see cref="cache"/> (created on first use), or null while there is no cache.</summary>
    public static ContentDownloader? downloader
    {
        get
        {
            var s = Current;
            if (s.Downloader is null && s.Cache is not null)
            {
                s.Downloader = new ContentDownloader(s.Cache, EngineWorld.Current);
            }
            return s.Downloader;
        }
    }

    /// <summary>The component types templates may create: by default every concrete component of the engine and the game.</summary>
    public static ComponentTypeRegistry componentTypes
    {
        get
        {
            var s = Current;
            if (s.ComponentTypes is null)
            {
                var registry = new ComponentTypeRegistry();
                registry.RegisterAssembly(typeof(EngineWorld).Assembly);
                registry.RegisterAssembly(typeof(ShellContent).Assembly);
                s.ComponentTypes = registry;
            }
            return s.ComponentTypes;
        }
        set => Current.ComponentTypes = value;
    }

    /// <summary>Free space for downloads in whole megabytes; by default the cache drive's (0 without a cache).</summary>
    public static Func<long> freeSpaceMegabytes
    {
        get
        {
            var s = Current;
            return s.FreeSpace ?? (() => s.Cache?.GetFreeSpaceMegabytes() ?? 0);
        }
        set => Current.FreeSpace = value;
    }

    /// <summary>
    /// Loads built-in resources written by the content build: every "*.bundle" below <paramref name="directory"/>
    /// and the root resources in its file "root" (the assets looked up by plain name).
    /// </summary>
    /// <exception cref="InvalidDataException">A file is not a bundle.</exception>
    public static BuiltinResources LoadBuiltinResources(string directory)
    {
        var resources = BuiltinResources.FromDirectory(directory);
        var root = Path.Combine(directory, "root");
        if (File.Exists(root))
        {
            resources.Add("", File.ReadAllBytes(root));
        }
        return resources;
    }
}
