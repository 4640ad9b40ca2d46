using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Testing;

namespace Velthornix.Benchmarks;

/// <summary>
/// A shipped scene in a headless world over the content build, at 1280x720, after one frame, with one object (the
/// hangar's hub by default) removed so no fetch runs. With <c>services</c> the world also has its own preferences in
/// a fresh folder, the shell's platform adapters and a profile holder, as the windows over the hub need.
/// </summary>
internal sealed class ShippedScene : IDisposable
{
    private readonly Preferences? _preferences;
    private readonly string? _directory;

    private ShippedScene(HeadlessHost host, Preferences? preferences, string? directory)
    {
        Host = host;
        _preferences = preferences;
        _directory = directory;
    }

    /// <summary>The world the scene runs in.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The world's preferences (only with services).</summary>
    public Preferences Preferences => _preferences ?? throw new InvalidOperationException("opened without services");

    /// <summary>The shipped hangar; <paramref name="beforeLoad"/> runs just before the scene loads.</summary>
    public static ShippedScene Hangar(bool services, Action<ShippedScene>? beforeLoad = null) =>
        Open(Utilities.MENU_SCENE, services, beforeLoad);

    /// <summary>
    /// Loads <paramref name="scene"/>; <paramref name="beforeLoad"/> runs just before, and the root object named
    /// <paramref name="remove"/> (none when null) goes after its first frame.
    /// </summary>
    public static ShippedScene Open(string scene, bool services = false, Action<ShippedScene>? beforeLoad = null, string? remove = "Hangar")
    {
        var host = new HeadlessHost();
        GameLayers.Apply(host.World);
        Screen.SetSize(host.World, 1280, 720);
        UISystem.For(host.World).ScreenSize = new Vector2(1280f, 720f);
        Preferences? preferences = null;
        string? directory = null;
        if (services)
        {
            directory = Path.Combine(Path.GetTempPath(), "velthornix-scene-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(directory);
            preferences = Preferences.Open(directory);
            Preferences.Current = preferences;
        }
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        if (services)
        {
            ShellServiceAdapters.Install();
        }
        BackendManager.LoadStartupCatalogue(null, "");
        if (services)
        {
            new GameObject(nameof(UserManager)).AddComponent<UserManager>();
        }
        var opened = new ShippedScene(host, preferences, directory);
        beforeLoad?.Invoke(opened);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(scene);
        host.Step();
        if (remove is not null && GameObject.Find(remove) is { } removed)
        {
            EngineObject.DestroyImmediate(removed);
        }
        return opened;
    }

    /// <summary>
    /// A profile holder kept across scene loads whose profile (<paramref name="user"/>, else a new one) has one
    /// active shipset "set-1" of <paramref name="ship"/>, the current one.
    /// </summary>
    public static HttpShipset OneShipsetProfile(HttpShip ship, UserInfo? user = null)
    {
        var users = new GameObject("user").AddComponent<UserManager>();
        EngineObject.DontDestroyOnLoad(users.gameObject);
        if (user is not null)
        {
            users.userInfo = user;
        }
        var shipset = new HttpShipset(ship) { _id = "set-1", active = true };
        users.userInfo.shipSets = [shipset];
        users.userInfo.currentShipSetId = shipset._id;
        return shipset;
    }

    /// <summary>Ends the world and removes the preferences folder.</summary>
    public void Dispose()
    {
        Host.Dispose();
        _preferences?.Dispose();
        if (_directory is not null)
        {
            Directory.Delete(_directory, recursive: true);
        }
    }
}
