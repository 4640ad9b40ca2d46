/*
 * Pins down when a radar's events occur within a frame and among other listeners of its target.
 * PhaseProbe, Watch and Listen write to one shared log, each entry beginning with the frame
 * number, so a test can compare the complete order of calls as text. The tests place listeners
 * before, between or after the start of a lock, clear the log, then raise the target's events or
 * move it out of the field. The ships, the radar and the frame stepping come from LockFixture.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Timing;
using Velthornix.Game.Match;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

/// <summary>Logs its update and late update, so that other calls can be placed within a frame.</summary>
public sealed class PhaseProbe : Behaviour
{
    /// <summary>
    /// While this is null the probe records nothing.
    /// </summary>
    public List<string>? Log { get; set; }

    protected override void Update() => Log?.Add($"{Time.frameCount} update");

    protected override void LateUpdate() => Log?.Add($"{Time.frameCount} late");
}

/// <summary>
/// When a radar's locking runs within the frames, and where its loss runs among the other handlers of the target's
/// disable and death events: a lock listens to the target from the moment it begins, after whatever listened before.
/// </summary>
public sealed class RadarLossOrderTests : IDisposable
{
    private readonly LockFixture _f = new();
    private readonly List<string> _log = [];

    public void Dispose() => _f.Dispose();

    private int Frame => _f.Host.World.Time.frameCount;

    /// <summary>
    /// Logs the radar's four events under the given name, so that two radars can be told apart in
    /// one log.
    /// </summary>
    private void Watch(Radar radar, string name)
    {
        radar.TargetLockingStartEvent += t => _log.Add($"{Frame} {name} start {t.name}");
        radar.TargetLockingEvent += p => _log.Add($"{Frame} {name} progress {p}");
        radar.TargetLockedEvent += t => _log.Add($"{Frame} {name} locked {t.name}");
        radar.TargetLostEvent += t => _log.Add($"{Frame} {name} lost {t.name}");
    }

    /// <summary>
    /// The place of these entries in the log depends on when this is called: handlers run in the
    /// order they were added, and the radar adds its own when a lock begins.
    /// </summary>
    private void Listen(SpaceObject target, string name)
    {
        target.DisableSpaceObjectEvent += _ => _log.Add($"{Frame} disable {name}");
        target.DeathSpaceObjectEvent += _ => _log.Add($"{Frame} death {name}");
    }

    /// <summary>
    /// Triggers one of the target's two events by name: "disable" through DisableSpaceObject, any
    /// other text through ForceDisableSpaceObject, which raises the death event.
    /// </summary>
    private static void Raise(SpaceObject target, string evt)
    {
        if (evt == "disable")
        {
            target.DisableSpaceObject();
        }
        else
        {
            target.ForceDisableSpaceObject();
        }
    }

    /// <summary>
    /// Adds a second locking ship with the same radar settings, ten units behind the first and on
    /// the same team, so neither radar takes the other's ship as a target. Both look along +Z at
    /// the same enemy.
    /// </summary>
    private (SpaceShipFighter Ship, Radar Radar) SecondLocker()
    {
        var ship = _f.Fighter("locker2", new Vector3(0f, 0f, -10f), Team.red);
        ship.objectType = ResourceBuildManager.BuildType.ai;
        var radar = LockFixture.Module<Radar>(ship);
        radar.lockingField = 0.2f;
        radar.lockingRange = 1000f;
        radar.lockingSpeed = 2f;
        ship.subsystems.Add(radar);
        radar.Init(ship, 0);
        return (ship, radar);
    }

    [Fact]
    public void A_lock_starts_in_the_late_update_and_progresses_and_completes_after_each_frames_updates()
    {
        new GameObject("probe").AddComponent<PhaseProbe>().Log = _log;
        _f.Run(LockFixture.Frame);
        Watch(_f.Radar, "radar");
        _f.Fighter("enemy", new Vector3(0f, 0f, 100f));

        _f.Run(3f);

        // The frame in which the lock begins is read from the log rather than assumed; the
        // expected entries count on from it.
        int first = int.Parse(_log.First(l => l.Contains("start", StringComparison.Ordinal)).Split(' ')[0]);
        var expected = new List<string> { $"{first} update", $"{first} radar progress 0", $"{first} radar start enemy", $"{first} late" };
        // Two seconds of locking at 1/16 s are 32 frames, so frame i reports i / 32. These
        // fractions are exact in binary, which lets them be compared as text. The 32nd frame
        // reports the lock instead of a progress of 1, and the frame after it logs nothing from
        // the radar.
        for (int i = 1; i < 32; i++)
        {
            expected.AddRange([$"{first + i} update", $"{first + i} radar progress {i / 32f}", $"{first + i} late"]);
        }
        expected.AddRange([$"{first + 32} update", $"{first + 32} radar locked enemy", $"{first + 32} late"]);
        expected.AddRange([$"{first + 33} update", $"{first + 33} late"]);
        Assert.Equal(expected, _log.SkipWhile(l => l != $"{first} update").Take(expected.Count));
    }

    [Fact]
    public void A_target_leaving_the_field_is_lost_after_that_frames_updates_with_that_frames_progress()
    {
        new GameObject("probe").AddComponent<PhaseProbe>().Log = _log;
        Watch(_f.Radar, "radar");
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        _f.Run(1f);
        enemy.transform.position = new Vector3(100f, 0f, 10f);
        _log.Clear();

        _f.Run(2 * LockFixture.Frame);

        // Two frames have run, so the loss belongs to the one before the current. The 16 frames
        // before the move reported 0/32 to 15/32, which makes 16/32 the last progress, sent just
        // before the loss.
        int frame = Frame - 1;
        Assert.Equal(
            [$"{frame} update", $"{frame} radar progress {16 / 32f}", $"{frame} radar lost enemy", $"{frame} late", $"{frame + 1} update", $"{frame + 1} late"],
            _log);
    }

    /// <summary>
    /// The event raised first, and whether the lock is complete (after 2.5 s) or has only begun
    /// (after one frame).
    /// </summary>
    public static TheoryData<string, bool> Events => new()
    {
        { "disable", false },
        { "disable", true },
        { "death", false },
        { "death", true },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void The_loss_runs_after_the_targets_handlers_added_before_the_lock_began_and_before_those_added_since(string evt, bool locked)
    {
        Watch(_f.Radar, "radar");
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        Listen(enemy, "before");
        _f.Run(locked ? 2.5f : LockFixture.Frame);
        Assert.Equal(locked, _f.Radar.currentTarget is not null);
        Listen(enemy, "after");
        _log.Clear();

        Raise(enemy, evt);
        // The other event follows on the same target and must bring no second loss, so the radar
        // stops listening to both after the first.
        Raise(enemy, evt == "disable" ? "death" : "disable");

        string other = evt == "disable" ? "death" : "disable";
        int f = Frame;
        Assert.Equal([$"{f} {evt} before", $"{f} radar lost enemy", $"{f} {evt} after", $"{f} {other} before", $"{f} {other} after"], _log);
    }

    /// <summary>
    /// Loses the target by moving it out of the field and locks it again by moving it back. The
    /// loss then comes after "between", which shows that the first lock's handlers were removed and
    /// new ones added at the end of the list.
    /// </summary>
    [Fact]
    public void A_second_lock_of_the_same_target_listens_after_the_handlers_added_since_the_first()
    {
        Watch(_f.Radar, "radar");
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        Listen(enemy, "before");
        _f.Run(1f);
        enemy.transform.position = new Vector3(100f, 0f, 10f);
        _f.Run(LockFixture.Frame);
        Listen(enemy, "between");
        enemy.transform.position = new Vector3(0f, 0f, 100f);
        _f.Run(LockFixture.Frame);
        Assert.Same(enemy, _f.Radar.processedTarget);
        Listen(enemy, "after");
        _log.Clear();

        Raise(enemy, "death");

        int f = Frame;
        Assert.Equal([$"{f} death before", $"{f} death between", $"{f} radar lost enemy", $"{f} death after"], _log);
    }

    /// <summary>
    /// The first lock is half a second old, still incomplete, when the second begins. The "between"
    /// listener separates the two, so each radar's loss has to hold the place at which its own lock
    /// started.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("death")]
    public void Two_radars_on_one_target_lose_it_in_the_order_their_locks_began(string evt)
    {
        Watch(_f.Radar, "first");
        var enemy = _f.Fighter("enemy", new Vector3(0f, 0f, 100f));
        Listen(enemy, "before");
        _f.Run(0.5f);
        Listen(enemy, "between");
        var second = SecondLocker();
        Watch(second.Radar, "second");
        _f.Run(LockFixture.Frame);
        Assert.Same(enemy, second.Radar.processedTarget);
        Listen(enemy, "after");
        _log.Clear();

        Raise(enemy, evt);

        int f = Frame;
        Assert.Equal([$"{f} {evt} before", $"{f} first lost enemy", $"{f} {evt} between", $"{f} second lost enemy", $"{f} {evt} after"], _log);
    }
}
