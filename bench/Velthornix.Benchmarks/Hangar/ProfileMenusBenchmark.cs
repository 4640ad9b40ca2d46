using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match.World;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Testing;

namespace Velthornix.Benchmarks.Hangar;

/// <summary>
/// The shipped hangar's settings, profile, messages and community windows, over the content build, with the hub's
/// object removed so no fetch runs: a frame with one window open at rest, which should add at most 10 us to the
/// hangar's frame (<see cref="Window"/> "none") and allocate nothing; a chat line into a full buffer with the chat open
/// (at most 5 us, one string); and 50 leaderboard rows displayed (at most 1 ms).
/// </summary>
[MemoryDiagnoser]
public class ProfileMenusBenchmark
{
    private HeadlessHost _host = null!;
    private Preferences _preferences = null!;
    private string _directory = null!;
    private UIChat _chat = null!;
    private UIPilotsBattleStatystics _list = null!;
    private UIBattleStatisticTopData[] _rows = null!;
    private BattlesChatMessage _line = null!;

    /// <summary>The window standing open ("none": the hangar alone, the baseline).</summary>
    [Params("none", "settings", "character", "messages", "pilots-community")]
    public string Window { get; set; } = "none";

    /// <summary>Loads the scene, opens the window and runs past the first frames.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameLayers.Apply(_host.World);
        Screen.SetSize(_host.World, 1280, 720);
        UISystem.For(_host.World).ScreenSize = new Vector2(1280f, 720f);
        _directory = Path.Combine(Path.GetTempPath(), "velthornix-profile-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        _preferences = Preferences.Open(_directory);
        Preferences.Current = _preferences;
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        ShellServiceAdapters.Install();
        BackendManager.LoadStartupCatalogue(null, "");
        new GameObject(nameof(UserManager)).AddComponent<UserManager>();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(Utilities.MENU_SCENE);
        _host.Step();
        if (GameObject.Find("Hangar") is { } hub)
        {
            EngineObject.DestroyImmediate(hub);
        }
        // Hints stay away, so the window itself stands open.
        RemoteSettingsVariables.TutorialTips = false;
        if (Window != "none")
        {
            Velthornix.Game.Scenes.Hangar.HangarWindows.TryOpen(Window);
        }
        _host.StepFrames(300, 1f / 60f);
        var messages = EngineObject.FindObjectOfType<UIMessages>(includeInactive: true)!;
        _chat = messages.chatContainer!;
        UIChat.textString = new string('x', UIChat.BufferLength);
        _line = new BattlesChatMessage { message = "Pilot: a line of chat as the server relays it" };
        _list = UIPilotsCommunity.Instance!.pilotsContainer!.GetComponent<UIPilotsBattleStatystics>()!;
        _list.Init(ResourceLoader.Instance);
        _rows = [.. Enumerable.Range(1, 50).Select(i => new UIBattleStatisticTopData { number = i, name = "pilot" + i, battles = i * 3, wins = i, kills = i * 7, bounty = i <= 10 ? "200 CRY" : null })];
    }

    /// <summary>Ends the world.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _preferences.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    /// <summary>A frame of the hangar at rest with the window open.</summary>
    [Benchmark]
    public void FrameAtRest() => _host.Step(1f / 60f);

    /// <summary>A chat line into the full buffer (the chat open on the messages window, else hidden).</summary>
    [Benchmark]
    public void ChatLineIntoFullBuffer() => _chat.OnMessage(_line);

    /// <summary>Fifty leaderboard rows displayed, then one frame so the replaced rows go.</summary>
    [Benchmark]
    public void DisplayFiftyRows()
    {
        _list.Display(_rows);
        _host.Step(1f / 60f);
    }
}
