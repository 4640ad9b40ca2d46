using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Match.World;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Transport;
using Velthornix.Testing;

namespace Velthornix.Benchmarks.Menus;

/// <summary>
/// The battle menus and the hangar's wait window while nothing they show changes. The open scoreboard of a running
/// round of 8 ships (the pilot and 7 bots, two team tables) with 10 lines in the kill feed: the table's work of one
/// frame, at most 10 us and 0 B (about 6 us). The scoreboard in mission mode with 5 tasks: 0 B (about 0.35 us). A
/// frame of the shipped hangar with the wait window open: about 26 us and 0 B; its timer line is written once a second
/// from the texts the window keeps for a search's first hour, and a plain text needs no markup parse. A run plays
/// hours of game time while a search lasts minutes, so the search starts again every 10 minutes of game time (and one
/// whole search runs before the measured frames).
/// </summary>
[MemoryDiagnoser]
public class ScoreboardBenchmark
{
    // Seconds of game time one search of the hangar case lasts.
    private const float SearchLength = 600f;

    private BattleRoom? _room;
    private HeadlessHost? _host;
    private NetworkService? _service;
    private UIBattleResultsTable _table = null!;
    private UIGameSearchWindow _search = null!;

    /// <summary>The round of 8 ships on the in-memory room server, the shipped scoreboard open, 10 feed lines.</summary>
    [GlobalSetup(Target = nameof(OpenScoreboard))]
    public void SetupRound()
    {
        _room = new BattleRoom(1);
        var pilot = _room.Master;
        pilot.In(() =>
        {
            RemoteSettingsVariables.GameplayBotsCount = 7;
            RemoteSettingsVariables.GameplayRoundTime = 3600;
        });
        _room.EnterBattle(pilot);
        _room.Worlds.Until("eight ships", () => BattleRoom.Ships(pilot).Count == 8);
        pilot.In(() =>
        {
            _table = BattleResultsBuilder.Build();
            var canvas = Screens.Canvas("Feed", 0);
            var feed = HUDCanvasBuilder.KillFeed(canvas.gameObject);
            for (int i = 0; i < 10; i++)
            {
                var line = EngineObject.Instantiate(feed.textTemplate!, feed.transform);
                line.gameObject.SetActive(true);
                line.Init("Pilot " + i, Velthornix.Engine.Maths.Color.red, "destroyed by", "Bot " + i, Velthornix.Engine.Maths.Color.green);
            }
        });
        _room.Worlds.Until("the scoreboard found its round", () => pilot.In(() => _table.IsStarted));
        pilot.In(() => _table.Open());
        _room.Worlds.Frames(30);
        // The table's work runs in the pilot's world from here on.
        pilot.In(() => EngineWorld.Current).MakeCurrent();
        OpenScoreboard();
    }

    /// <summary>A mission with 5 tasks in an offline room over the shipped content, its scoreboard open.</summary>
    [GlobalSetup(Target = nameof(MissionScoreboard))]
    public void SetupMission()
    {
        _host = new HeadlessHost();
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        _host.Step(0f);
        _service = NetworkService.Install(_host.World, new InMemoryNetwork().CreateClientTransport());
        _service.offlineMode = true;
        _service.CreateRoom(null, new RoomOptions { MaxPlayers = 1, IsVisible = false });
        if (!_host.StepUntil(() => _service.inRoom, 50))
        {
            throw new InvalidOperationException("The offline room was not joined.");
        }
        var root = new GameObject("3_BaseDefence");
        root.SetActive(false);
        var mission = root.AddComponent<BenchMission>();
        for (int i = 0; i < 5; i++)
        {
            mission.mTaskList.Add(new MissionTask());
        }
        root.SetActive(true);
        mission.Setup("3_BaseDefence", "bench", 50);
        mission.enabled = false;
        _table = BattleResultsBuilder.Build();
        _host.StepFrames(3, 1f / 60f);
        _table.currentGameMode = GameMode.Mission;
        _table.mMissionContent?.SetActive(true);
        _table.Open();
        _host.StepFrames(30, 1f / 60f);
        MissionScoreboard();
    }

    /// <summary>The shipped hangar with the wait window open and counting; the hub's object removed so no fetch runs.</summary>
    [GlobalSetup(Target = nameof(HangarWaitWindow))]
    public void SetupHangar()
    {
        _host = new HeadlessHost();
        GameLayers.Apply(_host.World);
        Screen.SetSize(_host.World, 1280, 720);
        UISystem.For(_host.World).ScreenSize = new Vector2(1280f, 720f);
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        BackendManager.LoadStartupCatalogue(null, "");
        GameScenes.RegisterAll();
        SceneManager.LoadScene(Utilities.MENU_SCENE);
        _host.Step();
        if (GameObject.Find("Hangar") is { } hub)
        {
            EngineObject.DestroyImmediate(hub);
        }
        _host.StepFrames(300, 1f / 60f);
        _search = UIGameSearchWindow.Instance!;
        // One whole search first, so however few frames a loaded machine gives the run, it measures later searches.
        _search.ShowSearching();
        _host.StepFrames((int)(SearchLength * 60f), 1f / 60f);
        _search.ShowSearching();
        _host.StepFrames(120, 1f / 60f);
    }

    /// <summary>Ends the worlds.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _room?.Dispose();
        _service?.Dispose();
        _host?.Dispose();
    }

    /// <summary>The open scoreboard's work of one frame: both team tables refreshed, nothing changed.</summary>
    [Benchmark]
    public void OpenScoreboard() => _table.RecalculateTable();

    /// <summary>The mission scoreboard's work of one frame: the header and the 5 task entries refreshed in place.</summary>
    [Benchmark]
    public void MissionScoreboard() => _table.RecalculateTable();

    /// <summary>A frame of the hangar with the wait window open (a search started again after 10 minutes).</summary>
    [Benchmark]
    public void HangarWaitWindow()
    {
        if (Velthornix.Engine.Timing.Time.time - _search.timer >= SearchLength)
        {
            _search.ShowSearching();
        }
        _host!.Step(1f / 60f);
    }

    private sealed class BenchMission : MissionBase
    {
        protected override void SpawnPlayer()
        {
        }
    }
}
