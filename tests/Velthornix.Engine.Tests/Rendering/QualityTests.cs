/*
 * Checks what the quality level allows, first by asking RenderQuality about a given level and then
 * by filling a real particle system under a level set in QualitySettings.
 */
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;

namespace Velthornix.Engine.Tests.Rendering;

/// <summary>The quality level is the one window's, process-wide: tests that change it run apart.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QualityCollection
{
    public const string Name = "quality level";
}

[Collection(QualityCollection.Name)]
public sealed class QualityTests
{
    [Theory]
    [InlineData(-3, 64, false)] // below the levels: clamped to 0
    [InlineData(0, 64, false)]
    [InlineData(1, int.MaxValue, true)]
    [InlineData(2, int.MaxValue, true)]
    [InlineData(7, int.MaxValue, true)] // above: clamped to 2
    public void EachLevelGatesTheShieldPassAndTheParticleCap(int level, int cap, bool shieldPass)
    {
        Assert.Equal(cap, RenderQuality.ParticleCap(level));
        Assert.Equal(shieldPass, RenderQuality.ShieldPostPass(level));
    }

    [Theory]
    [InlineData(0, 64)]
    [InlineData(1, 500)]
    [InlineData(2, 500)]
    public void AtQualityZeroASystemHoldsAtMost64Particles(int level, int expected)
    {
        // The level outlives the host, so it is put back in the finally block even when an
        // assertion fails. Otherwise later tests that count on level 0 would run at another one.
        int before = QualitySettings.GetQualityLevel();
        try
        {
            QualitySettings.SetQualityLevel(level);
            using var host = new HeadlessHost();
            var ps = ParticleSystemTests.Quiet();
            ps.Emit(500);
            Assert.Equal(expected, ps.particleCount);
            ps.emissionRate = 1000f;
            ps.Play();
            host.StepFrames(3, 0.1f);
            // Three frames at 1000 a second add 300. Levels 1 and 2 reach 500 + 300 = 800, below
            // the default capacity of 1000, while level 0 stays at 64.
            Assert.Equal(Math.Min(expected + 300, level == 0 ? 64 : 1000), ps.particleCount);
        }
        finally
        {
            QualitySettings.SetQualityLevel(before);
        }
    }
}
