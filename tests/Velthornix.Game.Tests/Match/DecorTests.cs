/*
 * Checks the moving scenery of a battle: station parts that turn with a shared clock, drifting
 * parallax items and spinning rocks. Each test builds its objects in a headless host, runs a step
 * of zero length so that the components start, and then compares poses with angles and distances
 * worked out by hand. Rotations are compared by the angle between them, with a small tolerance for
 * float rounding.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Match.World;
using EngineRotation = Velthornix.Engine.Maths.Rotation;

namespace Velthornix.Game.Tests.Match;

public sealed class DecorTests
{
    private static float AngleBetween(Quaternion a, Quaternion b) => EngineRotation.Angle(a, b);

    /// <summary>
    /// The expected angles are speedMod * speed * clock, modulo 360: 2 * 1000 = 2000 gives 200
    /// degrees, 2.5 * 1,000,000.25 = 2,500,000.625 gives 160.625, and 0.5 * -7 * 86,400.5 =
    /// -302,401.75 gives -1.75, as the remainder keeps the sign.
    /// </summary>
    [Theory]
    [InlineData(1000.0, 2f, 1f)]
    [InlineData(1_000_000.25, 2.5f, 1f)]
    [InlineData(86_400.5, -7f, 0.5f)]
    public void A_station_part_starts_at_the_angle_of_the_shared_clock_the_same_on_every_client(double clock, float speed, float speedMod)
    {
        // Builds a new host and station on each call, so two calls stand for two clients that
        // share nothing but the clock.
        Quaternion Pose()
        {
            using var host = new HeadlessHost();
            var station = new GameObject("station").AddComponent<DamagedStationAnimationNetworkSync>();
            var part = new GameObject("part").transform;
            part.SetParent(station.transform, false);
            station.stationParts = [part];
            station.partsSpeed = [new Vector3(0, speed, 0)];
            station.speedMod = speedMod;
            station.networkClock = () => clock;
            // No time passes in this step, so the pose comes from the clock alone.
            host.Step(0f);
            return part.localRotation;
        }

        // The product and the remainder are taken in double, and the cast comes last. At 2.5
        // million a float moves in steps of 0.25 degrees, which is more than the 0.05 allowed
        // below.
        var expected = EngineRotation.AngleAxis((float)(speedMod * (double)speed * clock % 360.0), Vector3.UnitY);
        var first = Pose();
        Assert.InRange(AngleBetween(expected, first), 0f, 0.05f);
        Assert.Equal(first, Pose());
    }

    [Fact]
    public void A_station_part_turns_by_its_speed_each_frame()
    {
        using var host = new HeadlessHost();
        var station = new GameObject("station").AddComponent<DamagedStationAnimationNetworkSync>();
        var part = new GameObject("part").transform;
        station.stationParts = [part];
        station.partsSpeed = [new Vector3(0, 30, 0)];
        // With the clock at zero the part has no starting offset, so what is measured is the turn
        // of the frames.
        station.networkClock = () => 0.0;
        host.Step(0f);
        var before = part.rotation;
        // Two frames of 0.25 s at 30 degrees per second make the 15 degrees expected below.
        host.StepFrames(2, 0.25f);
        Assert.InRange(AngleBetween(EngineRotation.AngleAxis(15f, Vector3.UnitY) * before, part.rotation), 0f, 0.01f);
    }

    [Fact]
    public void A_parallax_item_drifts_within_its_range_and_a_rotation_spins_at_its_speed()
    {
        using var host = new HeadlessHost();
        var item = new GameObject("planet").AddComponent<ParralaxItem>();
        item.minDirection = new Vector3(1, -2, 3);
        item.maxDirection = new Vector3(2, -1, 3);
        item.scale = 2f;
        // A fixed seed makes the drawn direction the same on each run.
        item.random = new Random(4);
        var spinner = new GameObject("rock").AddComponent<Velthornix.Game.Match.World.Rotation>();
        spinner.rotationSpeed = new Vector3(0, 90, 0);
        host.Step(0f);
        var start = item.transform.position;
        var spinStart = spinner.transform.rotation;
        // Four frames of 0.25 s make one second, so the item moves by exactly direction * scale
        // and the rock turns by its full 90 degrees.
        host.StepFrames(4, 0.25f);

        Assert.InRange(item.direction.X, 1f, 2f);
        Assert.InRange(item.direction.Y, -2f, -1f);
        // Z has 3 as both its lowest and highest value, so the draw has no room and the result can
        // be compared exactly.
        Assert.Equal(3f, item.direction.Z);
        var moved = item.transform.position - start;
        Assert.InRange(Vector3.Distance(item.direction * 2f, moved), 0f, 1e-4f);
        Assert.InRange(AngleBetween(EngineRotation.AngleAxis(90f, Vector3.UnitY) * spinStart, spinner.transform.rotation), 0f, 0.05f);
    }
}
