/*
 * Checks how the interpolator moves a transform toward the last received one. Received samples
 * carry a time in milliseconds, and two of them give a speed; the Next methods then take the
 * current value and a step in seconds and return the new value. The caller keeps the current value
 * and passes it back on each step.
 */
using System.Numerics;
using Velthornix.Rooms.Sync;

namespace Velthornix.Rooms.Tests;

public sealed class InterpolationTests
{
    [Fact]
    public void Covers_one_update_of_movement_in_one_update_interval_without_overshooting()
    {
        var i = new TransformInterpolator();
        i.OnReceived(Vector3.Zero, Quaternion.Identity, 1000);
        i.OnReceived(new Vector3(10, 0, 0), Quaternion.Identity, 1100); // 100 units per second
        var p = Vector3.Zero;
        // 10 units in 100 ms is 100 per second, so 0.05 s covers 5.
        p = i.NextPosition(p, 0.05f);
        Assert.Equal(5f, p.X, 3);
        // Ten more steps could cover 50 units with only 5 left, so the result must stop on the
        // target.
        for (var k = 0; k < 10; k++)
        {
            p = i.NextPosition(p, 0.05f);
        }

        Assert.Equal(new Vector3(10, 0, 0), p);
    }

    [Fact]
    public void Rotation_turns_at_the_received_rate_and_stops_on_the_target()
    {
        var i = new TransformInterpolator();
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        i.OnReceived(Vector3.Zero, Quaternion.Identity, 0);
        i.OnReceived(Vector3.Zero, quarter, 1000); // a quarter turn per second
        var r = i.NextRotation(Quaternion.Identity, 0.5f);
        Assert.Equal(MathF.PI / 4, TransformInterpolator.AngleBetween(Quaternion.Identity, r), 3);
        // Five seconds at this rate would be 450 degrees; the turn ends at the quarter instead.
        r = i.NextRotation(r, 5f);
        Assert.Equal(0f, TransformInterpolator.AngleBetween(quarter, r), 3);
    }

    [Fact]
    public void Without_a_speed_estimate_it_closes_part_of_the_gap_and_without_a_target_it_stays()
    {
        var i = new TransformInterpolator();
        Assert.Equal(Vector3.One, i.NextPosition(Vector3.One, 0.1f));
        // A single sample gives a target but no speed, so the step must end strictly between start
        // and target.
        i.OnReceived(new Vector3(10, 0, 0), Quaternion.Identity, 0);
        var p = i.NextPosition(Vector3.Zero, 0.05f);
        Assert.InRange(p.X, 0.1f, 9.9f);
    }

    [Fact]
    public void Extrapolation_runs_ahead_along_the_last_velocity_within_its_bound()
    {
        var i = new TransformInterpolator { Extrapolate = true, MaxExtrapolationSeconds = 0.2f };
        i.OnReceived(Vector3.Zero, Quaternion.Identity, 0);
        i.OnReceived(new Vector3(1, 0, 0), Quaternion.Identity, 100); // 10 units per second
        var p = new Vector3(1, 0, 0);
        for (var k = 0; k < 100; k++)
        {
            p = i.NextPosition(p, 0.01f);
        }

        // The target runs ahead by 10 units per second for at most 0.2 s: 1 + 2 = 3, although the
        // loop lasts a full second.
        Assert.Equal(3f, p.X, 3);
    }
}
