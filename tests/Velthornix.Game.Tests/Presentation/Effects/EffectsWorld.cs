/*
 * Provides the effect tests with a headless world that loads the real ships, weapons and effects
 * content. The bundles are serialised once and their bytes handed to each new world, whose
 * constructor installs the log, preferences, catalogue, resources and services before the first
 * step and adds the camera after it. Tests build ships with the static Ship method, advance time
 * with Run and change the detail through Quality. Much of this setup goes through static members,
 * so the world must exist before Ship is called.
 */
using System.Numerics;
using Velthornix.Content;
using Velthornix.Content.Effects;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Content.Weapons;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Game.Tests.Backend;

namespace Velthornix.Game.Tests.Presentation.Effects;

/// <summary>
/// A headless world with the shipped ships, weapons and effects content behind the real template loader and pool,
/// a main camera 60 units behind the origin looking along +z, and a quality level of its own.
/// </summary>
internal sealed class EffectsWorld : IDisposable
{
    public const float Frame = 0.0625f;

    /// <summary>
    /// Lazy runs the packing on first use and keeps the result, so later worlds skip the cost. The
    /// byte arrays are shared between worlds and must not be changed.
    /// </summary>
    private static readonly Lazy<(string Name, byte[] Bytes)[]> s_bundles = new(() =>
        new IBundleSource[] { new ShipsBundle(), new SubsystemsBundle(), new WeaponsBundle(), new ChargesBundle(), new FxsBundle(), new FlaresBundle(), new PostProcessingBundle() }
            .Select(source =>
            {
                var writer = new BundleWriter();
                source.AddAssets(writer, ContentSources.Embedded);
                return (source.BundleName, writer.ToBytes());
            })
            .ToArray());

    private readonly string _home = Path.Combine(Path.GetTempPath(), "vx-fx-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A scene name registers an empty scene under that name and loads it before the first step;
    /// null skips this.
    /// </summary>
    public EffectsWorld(int quality = 2, string? scene = null)
    {
        Host = new HeadlessHost();
        Host.World.MakeCurrent();
        Log = new WorldLogSink();
        Directory.CreateDirectory(_home);
        Preferences.Current = Preferences.Open(_home);
        BackendManager.LoadLocalFullGameData(ShipsetHost.ShippedCatalogue());
        var resources = new BuiltinResources();
        foreach (var (name, bytes) in s_bundles.Value)
        {
            resources.Add(name, bytes);
        }
        ShellContent.builtinResources = resources;
        ShellServiceAdapters.Install();
        Quality = new FixedQuality { Level = quality };
        // Assigned after the adapters are installed, so the world's own quality object is the one
        // in place when the first frame runs.
        ShellSeams.Quality = Quality;
        if (scene is not null)
        {
            SceneManager.RegisterScene(scene, static _ => { });
            SceneManager.LoadScene(scene);
        }
        // A frame of zero length lets the setup take effect without moving time; the step after
        // the camera is added is a full frame.
        Host.Step(0f);
        Camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        Camera.farClipPlane = 10000f;
        Camera.transform.position = new Vector3(0f, 0f, -60f);
        Host.Step(Frame);
    }

    public HeadlessHost Host { get; }

    public WorldLogSink Log { get; }

    public Camera Camera { get; }

    public FixedQuality Quality { get; }

    /// <summary>The catalogue ship of template <paramref name="record"/> built for battle, its network side given.</summary>
    public static SpaceShipFighter Ship(bool local, ResourceBuildManager.BuildType type = ResourceBuildManager.BuildType.network, string record = "usi-falcon-mk1", int viewId = 1001)
    {
        var id = BackendManager.GetAllShips().First(s => s.pathToPrefab == "ships/" + record)._id!;
        var ship = ResourceBuildManager.Instance.BuildSpaceShipFighter(id, type)!;
        ship.networkBehaviour = new FakeShipSide(viewId, local) { OwnBot = !local };
        return ship;
    }

    /// <summary>
    /// Whole frames only: 0.3 s is 4.8 frames and runs 5, or 0.3125 s.
    /// </summary>
    public void Run(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    public void Dispose()
    {
        Log.Dispose();
        Preferences.Current = null;
        Host.Dispose();
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A quality level of this world alone.</summary>
    internal sealed class FixedQuality : IQualitySettings
    {
        public int Level;

        public int vSyncCount { get; set; }

        public int GetQualityLevel() => Level;

        public void SetQualityLevel(int level) => Level = level;
    }
}
