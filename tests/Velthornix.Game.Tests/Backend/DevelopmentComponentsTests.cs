/*
 * Tests SettingsManager, which brings the engine's quality settings in line with stored or remote
 * choices, and GameStats, the overlay with frame rate and ping. Each test builds its own
 * ShellWorld, sets the inputs, adds the component and steps frames of fixed length, so timing is
 * exact. Engine settings are replaced by a recorder, and the ping comes from a room server on an
 * in-memory network.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Tests.Shell.Helpers;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Server;
using Velthornix.Rooms.Transport;

namespace Velthornix.Game.Tests.Backend;

public class DevelopmentComponentsTests
{
    /// <summary>Engine quality settings that note every write; switching the level resets the vertical sync, as the engine's does.</summary>
    private sealed class RecordingQuality(int level, int vSync) : IQualitySettings
    {
        /// <summary>
        /// Kept apart from the property so that the reset in SetQualityLevel can change the value
        /// without being noted as a write.
        /// </summary>
        private int _vSync = vSync;

        public int Level { get; private set; } = level;

        public List<string> Writes { get; } = [];

        public int vSyncCount
        {
            get => _vSync;
            set
            {
                Writes.Add("vsync " + value);
                _vSync = value;
            }
        }

        public int GetQualityLevel() => Level;

        public void SetQualityLevel(int level)
        {
            Writes.Add("level " + level);
            Level = level;
            // Because of this reset, vertical sync has to be applied after the level. In the
            // opposite order the level change would wipe it, and the final count would be wrong.
            _vSync = 0;
        }
    }

    /// <summary>The overlay as it runs inside an editor, where it stays shown.</summary>
    private sealed class EditorGameStats : GameStats
    {
        protected override bool InEditor => true;
    }

    // Stored level and switch (null: never chosen), remote default level and switch, engine level and count before,
    // then the engine's writes.
    public static TheoryData<int?, bool?, int, bool, int, int, string[]> Settings => new()
    {
        { null, null, 0, false, 0, 0, [] },
        { 2, true, 0, false, 0, 0, ["level 2", "vsync 1"] },
        { 1, false, 0, false, 1, 1, ["vsync 0"] },
        { 2, true, 0, false, 2, 1, [] },
        { null, null, 1, true, 0, 0, ["level 1", "vsync 1"] },
        { 0, null, 2, false, 1, 0, ["level 0"] },
        { 1, true, 0, false, 1, 0, ["vsync 1"] },
    };

    /// <summary>
    /// With nothing stored for vertical sync and level 0 stored against a remote 2, the stored
    /// level wins and gives "level 0"; the switch falls back to the remote false, which the reset
    /// count of 0 already matches, so no second write follows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void Settings_manager_applies_the_graphics_level_and_vertical_sync_only_where_the_engine_differs(
        int? storedLevel, bool? storedVSync, int remoteLevel, bool remoteVSync, int engineLevel, int engineVSync, string[] writes)
    {
        using var world = new ShellWorld();
        RemoteSettingsVariables.SettingsDefaultGraphicsLevel = remoteLevel;
        RemoteSettingsVariables.SettingsDefaultVerticalSync = remoteVSync;
        // For null the key is left out altogether. A stored 0 is a real choice and must not be
        // taken for "never chosen".
        if (storedLevel is int level)
        {
            world.Preferences.SetInt(GraphicsUtilities.GRAPHICS_LEVEL_SETTINGS, level);
        }
        if (storedVSync is bool vSync)
        {
            world.Preferences.SetInt(GraphicsUtilities.VSYNC_SETTINGS, vSync ? 1 : 0);
        }
        var quality = new RecordingQuality(engineLevel, engineVSync);
        // Must be in place before the component is added, or SettingsManager could act on other
        // quality settings.
        ShellSeams.Quality = quality;

        ShellWorld.Add<SettingsManager>("settings");
        world.Step();

        Assert.Equal(writes, quality.Writes);
        // The list of writes alone would not show a wrong end state, so the resulting level and
        // count are compared with the current choices as well.
        Assert.Equal(GraphicsUtilities.CurrentGraphicsLevel, quality.Level);
        Assert.Equal(GraphicsUtilities.CurrentVerticalSync ? 1 : 0, quality.vSyncCount);
    }

    // Refreshes a second, frames stepped at ShellWorld.Dt (0.125 s), then the overlay's text ("" before the first refresh).
    public static TheoryData<float, int, string> Refreshes => new()
    {
        { 4f, 2, "" },                                      // 0.25 s do not exceed a 0.25 s period
        { 4f, 3, "FPS: 8 (125.0 ms) | PING: 0 ms" },        // 3 frames in 0.375 s; 0.125 s carried over
        { 4f, 5, "FPS: 5 (187.5 ms) | PING: 0 ms" },        // then 2 frames over the 0.375 s accumulated
        { 1f, 9, "FPS: 8 (125.0 ms) | PING: 0 ms" },        // 9 frames in 1.125 s
        { 0.5f, 16, "" },
        { 0.5f, 17, "FPS: 8 (125.0 ms) | PING: 0 ms" },
    };

    /// <summary>
    /// The period is 1 / updateRate, so 0.5 means 2 s: 16 frames make exactly 2 s and do not exceed
    /// it, while 17 make 2.125 s and show 17 / 2.125 = 8. In the five-frame case 2 / 0.375 = 5.33
    /// is shown as 5. Frames of 0.125 s add up without rounding error, so these limits are exact.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refreshes))]
    public void Game_stats_refresh_the_rate_once_the_accumulated_time_exceeds_the_period(float updateRate, int frames, string expected)
    {
        using var world = new ShellWorld();
        var (stats, text) = AddStats<EditorGameStats>(updateRate);

        world.Step(frames);

        Assert.Equal(expected, text.text);
        Assert.True(stats.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Game_stats_hide_outside_the_editor_and_without_the_ping(bool inEditor, bool gameServerPing)
    {
        using var world = new ShellWorld();
        var (stats, text) = inEditor ? AddStats<EditorGameStats>(4f) : AddStats<GameStats>(4f);
        // Set before the first frame, since the overlay decides while frames run whether it stays
        // shown.
        stats.gameServerPing = gameServerPing;

        world.Step(3);

        Assert.False(stats.gameObject.activeSelf);
        // Three frames are enough for a first refresh. The empty text outside the editor shows
        // that the overlay hid before reaching it, whereas without the ping the text was written
        // although the overlay ends up hidden.
        Assert.Equal(inEditor ? "FPS: 8 (125.0 ms) | PING: 0 ms" : "", text.text);
    }

    [Fact]
    public void Game_stats_show_the_room_servers_ping()
    {
        using var world = new ShellWorld();
        var network = new InMemoryNetwork();
        var serverTransport = network.CreateServerTransport();
        using var server = new RoomServer(serverTransport, new RoomServerSettings());
        server.Start();
        var settings = new RoomClientSettings { ServerAddress = serverTransport.Address, ServerPort = server.Port, AppVersion = "test", PingIntervalMs = 100 };
        using var service = NetworkService.Install(world.Host.World, network.CreateClientTransport(), settings);
        service.ConnectUsingSettings();
        // The server is ticked by hand, in turn with the client's frames. The loop ends at the
        // first ping above 0 and gives up after 100 rounds.
        for (int i = 0; i < 100 && service.GetPing() == 0; i++)
        {
            server.Tick();
            world.Step();
        }
        // Separates a failed connection from a faulty overlay; a ping of 0 would also match the
        // text shown without any server.
        Assert.True(service.GetPing() > 0, "the room server never answered a ping");
        var (_, text) = AddStats<EditorGameStats>(4f);

        world.Step(3);

        // Checks only the end of the text, since the frame rate before it is covered by the
        // refresh cases.
        Assert.EndsWith($"| PING: {service.GetPing()} ms", text.text);
    }

    /// <summary>
    /// The rate and the text are assigned after the component is added, so call this before
    /// stepping the frames to be tested. T selects the overlay inside or outside the editor, while
    /// the result is the common base type.
    /// </summary>
    private static (GameStats Stats, Text Text) AddStats<T>(float updateRate) where T : GameStats, new()
    {
        var go = new GameObject("stats");
        var text = go.AddComponent<Text>();
        var stats = go.AddComponent<T>();
        stats.updateRate = updateRate;
        stats.text = text;
        return (stats, text);
    }
}
