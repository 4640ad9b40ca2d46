using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Testing;

namespace Velthornix.Benchmarks.Hangar;

/// <summary>
/// The shipped hangar scene in a headless world over the content build, at 1280x720, with the hub's object removed
/// so no fetch runs. With <c>services</c> the world also has its own preferences in a fresh folder, the shell's
/// platform adapters and a profile holder, as the windows over the hub need.
/// </summary>
internal sealed class ShippedHangar : IDisposable
{
    private readonly Preferences? _preferences;
    private readonly string? _directory;

    private ShippedHangar(HeadlessHost host, Preferences? preferences, string? directory)
    {
        Host = host;
        _preferences = preferences;
        _directory = directory;
    }

    /// <summary>The world the hangar runs in.</summary>
    public HeadlessHost Host { get; }

    /// <summary>The world's preferences (only with services).</summary>
    public Preferences Preferences => _preferences ?? throw new InvalidOperationException("opened without services");

    /// <summary>Loads the hangar; <paramref name="beforeLoad"/> runs just before the scene loads.</summary>
    public static ShippedHangar Open(bool services, Action<ShippedHangar>? beforeLoad = null)
    {
        var host = new HeadlessHost();
        GameLayers.Apply(host.World);
        Screen.SetSize(host.World, 1280, 720);
        UISystem.For(host.World).ScreenSize = new Vector2(1280f, 720f);
        Preferences? preferences = null;
        string? directory = null;
        if (services)
        {
            directory = Path.Combine(Path.GetTempPath(), "velthornix-hangar-bench-" + Guid.NewGuid().ToString("N"));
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
        var hangar = new ShippedHangar(host, preferences, directory);
        beforeLoad?.Invoke(hangar);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(Utilities.MENU_SCENE);
        host.Step();
        if (GameObject.Find("Hangar") is { } hub)
        {
            EngineObject.DestroyImmediate(hub);
        }
        return hangar;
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
