/*
 * Checks emission, ageing, simulation space, capacity and the exchange of particles with caller
 * buffers. Tests mostly start from Quiet and switch on just what they measure, so the expected
 * counts can be worked out by hand. Time moves only through the host's Step and StepFrames,
 * whereas Emit, SetParticles and Clear take effect at once. The host has to exist before a system
 * is created.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;

namespace Velthornix.Engine.Tests.Rendering;

// The process starts at quality 0, where a system holds 64 particles: the tests here stay below that, and the
// ones that change the level run apart (QualityTests).
public sealed class ParticleSystemTests
{
    /// <summary>
    /// Seconds per frame. The expected counts in the tables are worked out from it, so changing it
    /// means recalculating them.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Gives a system that emits nothing by itself and whose particles stand still and outlive the
    /// tests, unless a test shortens their life. The object is active, so the component wakes
    /// inside AddComponent, and settings read on waking can't be changed afterwards. QualityTests
    /// uses it too.
    /// </summary>
    internal static ParticleSystem Quiet(string name = "fx")
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.emissionRate = 0f;
        ps.startSpeed = 0f;
        ps.startLifetime = 100f;
        return ps;
    }

    [Theory]
    [InlineData(10f, 10, 10)] // one a frame
    [InlineData(25f, 10, 25)] // 2.5 a frame: the fractions carry over
    [InlineData(3f, 3, 0)] // 0.3 a frame: the first one after 4 frames
    [InlineData(3f, 4, 1)]
    [InlineData(0f, 10, 0)]
    public void TheRateEmitsOverSteppedTime(float rate, int frames, int expected)
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.emissionRate = rate;
        ps.Play();
        host.StepFrames(frames, Frame);
        Assert.Equal(expected, ps.particleCount);
    }

    [Theory]
    [InlineData(1, 5)] // the burst at 0
    [InlineData(2, 5)]
    [InlineData(3, 8)] // 0.25 reached at 0.3
    [InlineData(10, 13)] // the next cycle's burst at 0 (time 1.0)
    [InlineData(13, 16)]
    public void BurstsFireOncePerCycle(int frames, int expected)
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.duration = 1f;
        // With a lifetime of 100 s nothing dies, so the counts add up: 5, then 8 once 0.25 is
        // passed, 13 when the cycle restarts, and 16 at 1.3 s, which is 0.3 s into the second
        // cycle.
        ps.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 3)];
        ps.Play();
        host.StepFrames(frames, Frame);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void AOneShotSystemStopsEmittingAfterItsDurationAndStopsPlayingWhenItsParticlesAreGone()
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.looping = false;
        ps.duration = 0.5f;
        ps.startLifetime = 1f;
        ps.bursts = [new ParticleBurst(0f, 4)];
        ps.emissionRate = 10f;
        ps.Play();
        // One second passes, but the rate emits only during the first 0.5 s: 10 a second for 0.5 s
        // gives five. Living particles keep isPlaying true after emission has ended.
        host.StepFrames(10, Frame);
        Assert.Equal(9, ps.particleCount); // the burst and five from the rate
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        // The last particles come at about 0.5 s and live for 1 s, so 1.6 s in total is past the
        // end of them all.
        host.StepFrames(6, Frame);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Theory]
    [InlineData(4, 3)] // 0.4 s old: alive
    [InlineData(6, 0)] // past 0.5 s: gone
    public void ParticlesEndAfterTheirLifetime(int frames, int expected)
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.startLifetime = 0.5f;
        // Play is never called: particles emitted by hand age all the same. The frame counts stay
        // clear of exactly 0.5 s, where rounding of the summed time would decide.
        ps.Emit(3);
        host.StepFrames(frames, Frame);
        Assert.Equal(expected, ps.particleCount);
    }

    [Theory]
    [InlineData(0, 2f, 1f)]
    [InlineData(5, 1f, 0.5f)]
    [InlineData(8, 0.4f, 0.2f)]
    public void SizeAndColourFollowTheParticlesAge(int frames, float size, float brightness)
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.startLifetime = 1f;
        ps.startSize = 2f;
        // The curve falls from 1 to 0 over the lifetime and scales the start size: at age 0.5 that
        // is 2 × 0.5 = 1, and at 0.8 it is 2 × 0.2 = 0.4.
        ps.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.colorOverLifetimeStart = Color.white;
        ps.colorOverLifetimeEnd = Color.black;
        // The colour over lifetime multiplies the start colour. White to black changes only the
        // brightness, so the start alpha of 0.5 must come through at any age.
        ps.startColor = new Color(1f, 1f, 1f, 0.5f);
        ps.Emit(1);
        host.StepFrames(frames, Frame);
        var buffer = new Particle[4];
        Assert.Equal(1, ps.GetParticles(buffer));
        Assert.Equal(size, ps.GetCurrentSize(buffer[0]), 3);
        var c = ps.GetCurrentColor(buffer[0]);
        Assert.Equal(brightness, c.r, 3);
        Assert.Equal(0.5f, c.a, 3);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 5f, 5f)] // left where it was emitted
    [InlineData(ParticleSystemSimulationSpace.Local, 0f, 20f)] // carried along
    public void WorldParticlesStayBehindAndLocalOnesMoveWithTheObject(ParticleSystemSimulationSpace space, float storedX, float drawnX)
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.simulationSpace = space;
        ps.transform.position = new Vector3(5f, 0f, 0f);
        ps.Emit(1);
        host.Step(Frame);
        ps.transform.position = new Vector3(20f, 0f, 0f);
        host.Step(Frame);
        var buffer = new Particle[1];
        ps.GetParticles(buffer);
        // A stored position is in the system's simulation space: 5 in the world, or 0 relative to
        // the object. GetWorldPosition adds the object's present place only for the local one,
        // giving 0 + 20.
        Assert.Equal(storedX, buffer[0].position.X, 4);
        Assert.Equal(drawnX, ps.GetWorldPosition(buffer[0]).X, 4);
    }

    [Fact]
    public void WorldParticlesTakeTheObjectsRotationAtEmission()
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // Without a spread the particle leaves straight along the object's forward axis, so its
        // velocity can be predicted exactly.
        ps.shapeAngle = 0f;
        ps.startSpeed = 2f;
        ps.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // forward becomes +X
        ps.Emit(1);
        var buffer = new Particle[1];
        ps.GetParticles(buffer);
        Assert.Equal(2f, buffer[0].velocity.X, 4);
        Assert.Equal(0f, buffer[0].velocity.Z, 4);
    }

    [Fact]
    public void TheCapacityIsFixedWhenTheObjectWakes()
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.maxParticles = 10; // too late: the buffer was made at the default when the object woke

        var go = new GameObject("small");
        // An inactive object delays waking, so the limit of 10 is in place before the buffer is
        // made.
        go.SetActive(false);
        var small = go.AddComponent<ParticleSystem>();
        small.maxParticles = 10;
        small.emissionRate = 0f;
        small.startLifetime = 100f;
        go.SetActive(true);

        // From here each way of adding particles is tried against the full buffer: Emit, a raised
        // maxParticles, a burst and SetParticles with too many entries.
        small.Emit(1000);
        small.maxParticles = 500;
        small.Emit(100);
        small.bursts = [new ParticleBurst(0f, 40)];
        small.Play();
        host.StepFrames(3, Frame);
        small.SetParticles(new Particle[50]);

        Assert.Equal(10, small.capacity);
        Assert.True(small.particleCount <= 10);
        // Capacity is the size of the buffer, and it stays at the default even at quality 0, which
        // limits how many particles are held and not the room for them.
        Assert.Equal(1000, ps.capacity);
    }

    [Fact]
    public void ParticlesRoundTripThroughCallerBuffers()
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.startSpeed = 1f;
        ps.Emit(5);
        var buffer = new Particle[8];
        Assert.Equal(5, ps.GetParticles(buffer));
        buffer[1].position = new Vector3(1f, 2f, 3f);
        buffer[2].remainingLifetime = 0f; // ends at the next update
        // SetParticles replaces the whole set with the first three entries, so the other two
        // particles are gone.
        ps.SetParticles(buffer, 3);
        var back = new Particle[8];
        Assert.Equal(3, ps.GetParticles(back));
        // The ended particle comes back unchanged as well, since only an update removes it.
        Assert.Equal(buffer.AsSpan(0, 3).ToArray(), back.AsSpan(0, 3).ToArray());

        host.Step(Frame);
        Assert.Equal(2, ps.particleCount);
    }

    [Fact]
    public void NotFiniteValuesCountAsZeroOrTheirDefaults()
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.emissionRate = float.NaN; // the default rate, 10 a second
        ps.startSpeed = float.PositiveInfinity;
        ps.startSize = float.NaN;
        ps.velocityOverLifetime = new Vector3(float.NaN, 1f, 0f);
        ps.Play();
        host.StepFrames(10, Frame);
        Assert.Equal(10, ps.particleCount);

        var buffer = new Particle[16];
        int n = ps.GetParticles(buffer);
        buffer[0].velocity = new Vector3(float.NaN, 0f, 0f);
        // A lifetime that is not finite counts as zero, so this particle ends at the next update.
        buffer[0].remainingLifetime = float.NaN;
        ps.SetParticles(buffer, n);
        host.Step(Frame);
        n = ps.GetParticles(buffer);
        Assert.Equal(10, n); // the NaN one ended, one more came
        for (int i = 0; i < n; i++)
        {
            // One bad component makes the length not finite, so this single check covers all
            // three.
            Assert.True(float.IsFinite(buffer[i].position.Length()));
            Assert.Equal(1f, buffer[i].startSize);
        }
    }

    [Fact]
    public void StopLetsTheParticlesLiveOutAndClearRemovesThem()
    {
        using var host = new HeadlessHost();
        var ps = Quiet();
        ps.emissionRate = 10f;
        ps.Play();
        host.StepFrames(3, Frame);
        ps.Stop();
        host.StepFrames(3, Frame);
        Assert.Equal(3, ps.particleCount);
        // The two flags are not opposites: after Stop the system no longer plays, but it counts as
        // stopped only when its last particle is gone. Clear brings that about without a step.
        Assert.False(ps.isPlaying);
        Assert.False(ps.isStopped);
        ps.Clear();
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void PlayOnAwakeStartsTheEffect()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("fx");
        // The object has to be inactive while playOnAwake is set, because the flag is acted on at
        // waking.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        Assert.False(ps.isPlaying);
        go.SetActive(true);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void TwoWorldsBuiltAlikeGiveTheSameParticles()
    {
        // Builds a complete world and returns the particles of the second system. The wide cone
        // and the radius bring random directions and positions into play, so equal results require
        // that the random sequence starts afresh in each world and carries nothing over from the
        // last one.
        Particle[] Run()
        {
            using var host = new HeadlessHost();
            var a = Quiet("a");
            var b = Quiet("b");
            foreach (var ps in new[] { a, b })
            {
                ps.startSpeed = 3f;
                ps.shapeAngle = 60f;
                ps.shapeRadius = 1f;
                ps.emissionRate = 20f;
                ps.Play();
            }
            host.StepFrames(5, Frame);
            var buffer = new Particle[20];
            int n = b.GetParticles(buffer);
            // Cuts off the unused end of the buffer, so that only real particles are compared.
            return buffer[..n];
        }

        var first = Run();
        // Two empty results would also be equal and prove nothing.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run());
    }
}
