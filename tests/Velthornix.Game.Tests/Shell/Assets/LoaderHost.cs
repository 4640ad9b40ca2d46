using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Tests.Shell.Assets;

/// <summary>
/// A headless world whose built-in content holds a template at "test/test-object" (an object with one
/// child), with bundles off, and a fresh loader on an object "ResourceManager".
/// </summary>
internal sealed class LoaderHost : IDisposable
{
    public const string Path = "test/test-object";

    public LoaderHost()
    {
        Host = new HeadlessHost();
        Host.World.MakeCurrent();
        var source = new GameObject("test-object");
        new GameObject("part").transform.SetParent(source.transform, false);
        var json = TemplateSerializer.SerializeToUtf8Bytes(source);
        EngineObject.DestroyImmediate(source);
        var builtin = new BuiltinResources();
        builtin.Add("test", new BundleWriter().Add("test-object", AssetKind.Template, json).ToBytes());
        ShellContent.builtinResources = builtin;
        LoaderObject = new GameObject("ResourceManager");
        Loader = LoaderObject.AddComponent<ResourceLoader>();
    }

    public HeadlessHost Host { get; }

    public GameObject LoaderObject { get; }

    public ResourceLoader Loader { get; }

    public Transform Root => LoaderObject.transform;

    /// <summary>Runs one frame, so deferred destroys take effect.</summary>
    public void NextFrame() => Host.Step();

    public void Dispose() => Host.Dispose();
}
