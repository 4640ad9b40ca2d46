using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Legacy;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes;
using Velthornix.Game.Scenes.Legacy;
using Velthornix.Game.Shell.Assets;
using Velthornix.Testing;

namespace Velthornix.Benchmarks.Legacy;

/// <summary>
/// The shipped scene "legacy-windows" over the content build, without services (the manager's first fill logs that
/// no profile fetch runs): the outfitting window filled again for a shipset of eight slots, four weapons and four
/// subsystems (the old buttons destroyed, eight made from the "ui" template, the log lines written), with the frame
/// that frees and lays them out (target 0.5 ms); and a frame of the scene at rest, the ship on its stand (target
/// nothing allocated).
/// </summary>
[MemoryDiagnoser]
public class LegacyWindowsBenchmarks
{
    private HeadlessHost _host = null!;
    private UIOutfittingWindow _window = null!;
    private HttpShipset _eight = null!;

    /// <summary>Loads the scene with a profile, fills the outfitting window once and runs past the stand's build.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameLayers.Apply(_host.World);
        Screen.SetSize(_host.World, 1280, 720);
        UISystem.For(_host.World).ScreenSize = new Vector2(1280f, 720f);
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        BackendManager.LoadStartupCatalogue(null, "");
        var profile = new GameObject("user");
        var users = profile.AddComponent<UserManager>();
        EngineObject.DontDestroyOnLoad(profile);
        var ship = BackendManager.GetAllShips().First(s => !Placeholders.IsEmptyShip(s));
        var shipset = new HttpShipset(ship) { _id = "set-1", active = true };
        users.userInfo.shipSets = [shipset];
        users.userInfo.currentShipSetId = shipset._id;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(LegacyWindowsSceneBuilder.SceneName);
        _host.StepFrames(3, 1f / 60f);

        string gun = BackendManager.GetWeaponModules().First(m => !Placeholders.IsEmptyModule(m))._id!;
        string subsystem = BackendManager.GetSubsystemModules().First(m => !Placeholders.IsEmptyModule(m))._id!;
        _eight = new HttpShipset(ship)
        {
            _id = "set-1",
            weapons = [gun, Placeholders.EmptyWeaponId, gun, Placeholders.EmptyWeaponId],
            subsystems = [subsystem, Placeholders.EmptySubsystemId, subsystem, Placeholders.EmptySubsystemId],
        };
        _window = HangarUIManager.Instance!.uIOutfittingWindow!;
        _window.Init(_eight, true, null);
        _host.StepFrames(300, 1f / 60f);
    }

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The outfitting window filled again for eight slots, and the frame that frees the old buttons and lays out the new.</summary>
    [Benchmark]
    public void OutfittingWindowInitEightSlots()
    {
        _window.Init(_eight, true, null);
        _host.Step(1f / 60f);
    }

    /// <summary>A frame of the scene at rest.</summary>
    [Benchmark]
    public void FrameAtRest() => _host.Step(1f / 60f);
}
