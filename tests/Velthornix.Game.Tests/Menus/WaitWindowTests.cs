using System.Text.RegularExpressions;
using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// The hangar's matchmaking wait window and server status line on the shipped hangar against the real services: the
/// timer's format and pace, the room service's counts and region, the battle server's count of players online, a
/// search started again, a cancel too early to count, and a cancel after the join that the move to battle outlives.
/// (The ways a search fails are in MatchmakingTests.)
/// </summary>
public sealed partial class WaitWindowTests
{
    public static TheoryData<float, string> Elapsed => new()
    {
        { 0f, "0:00" },
        { 7.9f, "0:07" },
        { 61f, "1:01" },
        { 754f, "12:34" },
        { 6000f, "100:00" },
        { -1f, "0:00" },
        { float.NaN, "0:00" },
    };

    [Theory]
    [MemberData(nameof(Elapsed))]
    public void The_timer_shows_whole_minutes_without_leading_zeros_and_two_digit_seconds(float seconds, string shown) =>
        Assert.Equal(shown, UIGameSearchWindow.FormatElapsed(seconds));

    private static void ReachHangarConnected(GameHarness h, params HarnessClient[] clients)
    {
        h.ReachHangar("the clients reach the hangar", clients);
        h.Eventually("the hangar connected the room service", () => clients.All(c => c.Network.connectionState == ClientState.ConnectedToMaster));
    }

    private static string Label(HarnessClient client, Func<UIGameSearchWindow, Text?> label) =>
        client.Read(() => label(UIGameSearchWindow.Instance!)?.text ?? "(none)");

    private static string Status(HarnessClient client) => client.Read(() =>
        EngineObject.FindObjectsOfType<UIServerStatus>() is [var status]
            ? RichText.Parse(status.serverLabel!.text).PlainText + " | " + RichText.Parse(status.playersOnlineLabel!.text).PlainText
            : "no status line");

    [Fact]
    public async Task The_counts_and_region_come_from_the_room_server_and_the_status_line_adds_the_battle_servers_players_online()
    {
        await using var h = await GameHarness.StartAsync();
        var watcher = h.AddClient();
        var fighter = h.AddClient();
        var idle = h.AddClient();
        ReachHangarConnected(h, watcher, fighter, idle);

        // The watcher's window opens as --open-window shows it: no room asked for, so it stays outside any room.
        watcher.Run(() => UIGameSearchWindow.Instance!.ShowSearching());
        fighter.Run(() => UIGameSearchWindow.Instance!.Search());
        h.Eventually("the fighter sits in its room", () => fighter.Read(() => fighter.Network.room) is not null, detail: fighter.Describe);
        h.Eventually("the watcher's window counts three players online, one room and one player in it", () =>
            Label(watcher, w => w._playerOnlineText) == "3" && Label(watcher, w => w._battlesOnlineText) == "1"
            && Label(watcher, w => w._playerInBattlesText) == "1",
            detail: () => $"{Label(watcher, w => w._playerOnlineText)} / {Label(watcher, w => w._battlesOnlineText)} / {Label(watcher, w => w._playerInBattlesText)}");

        h.Eventually("the status line names the region and the battle server's players online beside the room service's",
            () => StatusLine().IsMatch(Status(idle)) && StatusLine().Match(Status(idle)).Groups[2].Value == "3"
                && int.Parse(StatusLine().Match(Status(idle)).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1,
            detail: () => Status(idle));
        Assert.StartsWith("Server local |", Status(idle), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_second_search_restarts_the_time_an_early_cancel_leaves_the_window_open_and_a_cancel_after_the_join_still_goes_to_battle()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = h.AddClient();
        ReachHangarConnected(h, pilot);
        var window = pilot.Read(() => UIGameSearchWindow.Instance!);

        // The room service's answers wait while the queue is paused, so the search stays open as long as the test likes.
        pilot.Run(() => pilot.Network.isMessageQueueRunning = false);
        pilot.Run(window.Search);
        h.Steps.Run(0.1f);
        pilot.Run(window.Cancel);
        h.Steps.Run(8.4f);
        h.Check("a cancel within 0.2 s of the search leaves the window open, counting", () => pilot.Read(() => window.isOpen)
            && Label(pilot, w => w.timerLabel) == "0:08", () => Label(pilot, w => w.timerLabel));
        int asked = pilot.Analytics.Events.Count(e => e == "Show game seraching");
        pilot.Run(window.Search);
        h.Steps.RunFrames(2);
        h.Check("a second search restarts the time and asks again", () => Label(pilot, w => w.timerLabel) == "0:00"
            && pilot.Analytics.Events.Count(e => e == "Show game seraching") == asked + 1, () => Label(pilot, w => w.timerLabel));

        pilot.Run(() => pilot.Network.isMessageQueueRunning = true);
        h.Eventually("the pilot joins a room", () => pilot.Read(() => pilot.Network.room) is not null, detail: pilot.Describe);
        pilot.Run(window.Cancel);
        h.Eventually("the cancel after the join does not stop the move to battle",
            () => pilot.Read(() => SceneManager.GetActiveScene().name) == Utilities.GAMEPLAY_SCENE, detail: pilot.Describe);
    }

    [GeneratedRegex(@"^Server local \| Players online (\d+) / (\d+)$")]
    private static partial Regex StatusLine();
}
