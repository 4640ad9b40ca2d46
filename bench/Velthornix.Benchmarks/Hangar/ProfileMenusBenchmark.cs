using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Assets;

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
    private ShippedScene _hangar = null!;
    private HeadlessHost _host = null!;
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
        _hangar = ShippedScene.Hangar(services: true);
        _host = _hangar.Host;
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
    public void Cleanup() => _hangar.Dispose();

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
