/*
 * Checks the message ticker of the HUD: the lines for launch readiness, fire, hyperdrive and
 * threats, when they appear, and what removes them. Terms installs a small English table and
 * Ticker builds a HUDMessages with an inactive line template; Lines then reads the texts of the
 * lines that exist. The simpler tests run in a HudWorld, while the threat tests use networked
 * ships, because a locker is given by its network id and has to be found as a ship.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Match;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;
using Velthornix.Game.Tests.Ships;

namespace Velthornix.Game.Tests.Presentation.HUD;

public sealed class HUDMessagesTests
{
    /// <summary>
    /// Replaces the package held by LocalizationManager, so it must run in the world whose texts
    /// are checked and before they are made. The table is in mixed case while the tests expect
    /// capitals: the HUD turns "Back in" into "BACK IN".
    /// </summary>
    internal static void Terms() => LocalizationManager.Package = Package();

    private static LocalizationPackage Package()
    {
        var package = new LocalizationPackage();
        package.LoadTables("""
            {"English": {
              "ready-to-launch": "Ready to launch", "onboard-fire": "Fire on board", "a-threat": "Threat",
              "hyperdrive-is-active": "Hyperdrive", "target-destroyed": "Destroyed", "target-assist": "Assist",
              "target-sucide": "Suicide", "ship-destroyed-by": "Destroyed by", "you-foe": "you : foe",
              "to-battle-through": "Back in"
            }}
            """);
        return package;
    }

    internal static HUDMessages Ticker()
    {
        var template = new GameObject("line-template");
        var line = template.AddComponent<UIKillLogText>();
        line.logText = template.AddComponent<Text>();
        template.SetActive(false);
        var ticker = new GameObject("ticker").AddComponent<HUDMessages>();
        ticker.textTemplate = line;
        return ticker;
    }

    /// <summary>
    /// Inactive lines are included, so a hidden line still counts as existing, while the filter
    /// drops lines already destroyed. The template does not appear here because it is not a child
    /// of the ticker.
    /// </summary>
    internal static List<string> Lines(HUDMessages ticker) =>
        [.. ticker.GetComponentsInChildren<UIKillLogText>(includeInactive: true).Where(l => l).Select(l => l.logText!.text)];

    [Fact]
    public void The_ready_line_shows_only_while_the_locked_target_is_closer_than_700()
    {
        using var w = new HudWorld();
        Terms();
        var ticker = Ticker();
        ticker.Init();
        var target = HudWorld.MakeShip("t", 3001, Team.red, position: new Vector3(0, 0, 900));

        // The target is 900 away, yet its line is made at once; the next update hides it because
        // of the distance.
        w.Local.SetTarget(target);
        Assert.Equal(["READY TO LAUNCH"], Lines(ticker));
        w.Run(0.05f);
        Assert.False(ticker.readyToLaunchRemoveCallbak!.IsShown);

        target.transform.position = new Vector3(0, 0, 650);
        w.Run(0.05f);
        Assert.True(ticker.readyToLaunchRemoveCallbak!.IsShown);
        Assert.True(ticker.InRangeSoundOn);

        // The limit is exclusive: at exactly 700 both line and sound are off again. The line is
        // hidden and shown, not made anew, so one is left at the end.
        target.transform.position = new Vector3(0, 0, 700);
        w.Run(0.05f);
        Assert.False(ticker.readyToLaunchRemoveCallbak!.IsShown);
        Assert.False(ticker.InRangeSoundOn);
        Assert.Single(Lines(ticker));
    }

    [Fact]
    public void A_second_fire_start_adds_no_line_and_a_second_warp_removes_the_line()
    {
        using var w = new HudWorld();
        Terms();
        var ticker = Ticker();
        ticker.CreateFireMessage(true);
        // A repeated start is ignored, so a single end message is enough to remove the line.
        ticker.CreateFireMessage(true);
        w.Run(0.05f);
        Assert.Equal(["FIRE ON BOARD"], Lines(ticker));

        ticker.CreateFireMessage(false);
        ticker.CreateWarpMessage(true);
        w.Run(0.05f);
        Assert.Equal(["HYPERDRIVE"], Lines(ticker));
        // Unlike fire, a second start of the warp message takes the line away.
        ticker.CreateWarpMessage(true);
        w.Run(0.05f);
        Assert.Empty(Lines(ticker));
    }

    [Fact]
    public void A_line_that_follows_the_presets_takes_the_current_presets_colour()
    {
        using var w = new HudWorld();
        var presets = new GameObject("presets").AddComponent<HUDCustomizeController>();
        presets.presetList = HUDCustomizeController.DefaultPresets();
        presets.SetPreset(HudColorPreset.MARS);
        var ticker = Ticker();
        // The element is added to the template before a line is made, so the line copied from it
        // follows the preset.
        ticker.textTemplate!.gameObject.AddComponent<HUDCustomizeElement>();

        ticker.CreateFireMessage(true);

        Assert.Equal(presets.GetCurrentPreset()!.GetColor(), ticker.fireRemoveCallbak!.logText!.color);
    }

    [Fact]
    public void Two_lockers_give_one_threat_line_that_goes_when_both_have_ended_and_a_locker_without_a_ship_gives_none()
    {
        using var w = new NetworkShipWorlds(1);
        var p1 = w.Master;
        var own = w.Spawn(p1, team: "blue");
        var a = w.Spawn(p1, bot: true);
        var b = w.Spawn(p1, bot: true);
        w.UntilEveryoneHas(b);
        p1.In(() =>
        {
            Terms();
            using var log = new WorldLogSink();
            var ticker = Ticker();
            ticker.CreateThreatMessage(true, a);
            ticker.CreateThreatMessage(true, b);
            // Ship a reports twice but is held once, which leaves two lockers. Otherwise its
            // single end message would not release it.
            ticker.CreateThreatMessage(true, a);
            Assert.Equal(["THREAT"], Lines(ticker));
            Assert.Equal(2, ticker.m_agressors.Count);

            // The line must outlast the end of a, since b is still locking.
            ticker.CreateThreatMessage(false, a);
            Assert.NotNull(ticker.threatRemoveCallback);
            ticker.CreateThreatMessage(false, b);
            Assert.Null(ticker.threatRemoveCallback);

            // No ship has this id, so it is not kept as a locker, and the two calls leave a single
            // log entry.
            ticker.CreateThreatMessage(true, 777001);
            ticker.CreateThreatMessage(true, 777001);
            Assert.Null(ticker.threatRemoveCallback);
            Assert.Empty(ticker.m_agressors);
            Assert.Single(log.Entries, e => e.Text.Contains("777001", StringComparison.Ordinal));
            _ = own;
        });
    }

    [Fact]
    public void A_locker_whose_ship_goes_ends_its_threat()
    {
        using var w = new NetworkShipWorlds(1);
        var p1 = w.Master;
        var a = w.Spawn(p1, bot: true);
        w.UntilEveryoneHas(a);
        HUDMessages ticker = null!;
        p1.In(() =>
        {
            ticker = Ticker();
            ticker.CreateThreatMessage(true, a);
            // No end message is sent: the ticker has to notice by itself that the locking ship is
            // gone, for which it gets three frames below.
            EngineObject.Destroy(PhotonUtilities.FindLocalObject(a)!.gameObject);
        });
        w.Worlds.Frames(3);
        p1.In(() =>
        {
            Assert.Empty(ticker.m_agressors);
            Assert.Null(ticker.threatRemoveCallback);
        });
    }
}
