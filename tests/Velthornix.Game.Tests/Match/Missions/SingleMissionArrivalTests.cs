/*
 * Checks the timed arrival of a single mission, from the ship's spawn until the scene's own logic
 * starts, along with the countdown text and the built-in ship set. The arrival test calls OnInit
 * once and then steps MissionWorld to moments just before and just after each expected event. What
 * happened is read from the recording HUD, the engine sound, the lens flare and the start time
 * kept by the nested scene. Expected times are measured from the spawn.
 */
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Presentation.Effects;

namespace Velthornix.Game.Tests.Match.Missions;

public sealed class SingleMissionArrivalTests
{
    /// <summary>The scene without its map and ship spawn; records when the scene's logic starts.</summary>
    private sealed class Scene : SingleMissionManager
    {
        public float? StartedAt { get; private set; }

        /// <summary>
        /// Left empty so that the base start-up does not run; the test hands over its own ship
        /// through OnInit.
        /// </summary>
        protected override void Start()
        {
        }

        public override void OnMissionStart() => StartedAt = Time.time;
    }

    [Fact]
    public void The_arrival_counts_down_from_11_to_2_while_silent_and_dark_and_hands_over_18_1_s_after_the_spawn()
    {
        using var world = new MissionWorld(room: false);
        var (ship, _) = MissionWorld.Pilot();
        var engineSound = ship.gameObject.AddComponent<AudioSource>();
        var scene = new GameObject("scene").AddComponent<Scene>();
        var sun = new GameObject("sun");
        var flare = sun.AddComponent<LensFlare>();
        flare.globalScale = 100f;
        sun.AddComponent<FXProFlareScaler>().proFlare = flare;
        world.Frames(1);
        float spawn = world.Now;
        scene.OnInit(ship);
        // Read without stepping a frame, so OnInit itself has to darken the flare.
        Assert.Equal(0f, flare.globalScale);

        // Stops at 5.0 s, just short of the first countdown message at 5.1 s.
        world.Run(5f);
        Assert.False(engineSound.enabled);
        Assert.DoesNotContain(world.Hud.Messages, m => m.Second.StartsWith("exit-from-hyperspace-after", StringComparison.Ordinal));
        world.Run(0.25f);
        var countdown = world.Hud.Messages.Where(m => m.Second.StartsWith("exit-from-hyperspace-after", StringComparison.Ordinal)).ToList();
        Assert.Equal("exit-from-hyperspace-after 11", countdown[0].Second);
        // Events fall on frame boundaries, so one frame of tolerance is allowed either way: 5.1 s
        // is 81.6 frames and can only show at frame 82, or 5.125 s.
        Assert.InRange(countdown[0].Time - spawn, 5.1f - MissionWorld.Frame, 5.1f + MissionWorld.Frame);

        // Brings the time to 14.0 s, still inside the warp, so the engine must be silent; the next
        // quarter second crosses the warp end at 14.1 s.
        world.Run(8.75f);
        Assert.False(engineSound.enabled);
        world.Run(0.25f);
        float warpEnd = world.Hud.Calls.Single(c => c.Call == "warpout").Time;
        Assert.InRange(warpEnd - spawn, 14.1f - MissionWorld.Frame, 14.1f + MissionWorld.Frame);
        Assert.True(engineSound.enabled);
        // Takes the last countdown text up to the warp end. Nine seconds after the count began at
        // 11, it has to read 2.
        var atWarpEnd = world.Hud.Messages.Last(m => m.Time <= warpEnd && m.Second.StartsWith("exit-from-hyperspace-after", StringComparison.Ordinal));
        Assert.Equal("exit-from-hyperspace-after 2", atWarpEnd.Second);

        // At 16.75 s the flare is still dark. By 18.0 s it is growing although the scene has not
        // started, so the light returns before control is handed over.
        world.Run(2.5f);
        Assert.Equal(0f, flare.globalScale);
        world.Run(1.25f);
        Assert.InRange(flare.globalScale, 1f, 100f);
        Assert.Null(scene.StartedAt);
        world.Run(0.5f);
        Assert.NotNull(scene.StartedAt);
        Assert.InRange(scene.StartedAt!.Value - spawn, 18.1f - MissionWorld.Frame, 18.1f + MissionWorld.Frame);
        Assert.True(scene.MissionStarted);
        world.Run(1.5f);
        // The flare approaches its former scale of 100, so a value close to it is accepted.
        Assert.InRange(flare.globalScale, 99f, 100f);
        Assert.Contains(world.Hud.Calls, c => c.Call == "cameras");
    }

    /// <summary>
    /// The remaining time is 11 minus the elapsed time, rounded to the nearest whole second: 0.4
    /// leaves 10.6 and shows 11, while 8.6 leaves 2.4 and shows 2. Rounding down would fail the
    /// first case and rounding up the second.
    /// </summary>
    [Theory]
    [InlineData(0f, "11")]
    [InlineData(0.4f, "11")]
    [InlineData(8.6f, "2")]
    [InlineData(9f, "2")]
    [InlineData(10.6f, "0")]
    public void The_countdown_shows_whole_seconds_left(float elapsed, string shown) =>
        Assert.Equal(shown, SingleMissionManager.CountdownText(elapsed));

    /// <summary>
    /// Each read has to return a new object, so changes to one mission's ship set do not leak into
    /// the next. The repeated weapon id must survive reading, since it stands for two mounted
    /// weapons.
    /// </summary>
    [Fact]
    public void The_built_in_shipset_is_read_afresh_with_its_weapon_twice()
    {
        var a = SingleMissionManager.PlayerShipset;
        var b = SingleMissionManager.PlayerShipset;
        Assert.NotSame(a, b);
        Assert.Equal("57c2b796555c3588345afd95", a.shipId);
        Assert.Equal(["57c4346d2dd1540c24d30e6e", "57c4346d2dd1540c24d30e6e"], a.weapons!);
        Assert.Equal(3, a.subsystems!.Length);
    }
}
