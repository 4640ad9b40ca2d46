using Velthornix.Game.Presentation.Audio;

namespace Velthornix.Game.Tests.Presentation;

/// <summary>The engine sound's pitch rises with forward speed without a ceiling; only nonsense falls back to rest.</summary>
public sealed class EnginePitchTests
{
    public static TheoryData<float, float, float, float> Cases => new()
    {
        // min, slope, forward speed, factor
        { 0.9f, 0.6f, 0f, 0.9f },
        { 0.9f, 0.6f, 100f, 1.5f },
        { 0.9f, 0.6f, 250f, 2.4f },
        { 0.9f, 0.6f, 400f, 3.3f },
        { 0.9f, 0.6f, -100f, 0.3f },
        { 0.9f, 0.6f, -200f, 0.9f },
        { 0.9f, float.NaN, 50f, 0.9f },
        { 0.9f, 0.6f, float.PositiveInfinity, 0.9f },
        { float.NaN, 0.6f, 50f, 1f },
        { -0.5f, 0.6f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_factor_is_the_resting_pitch_plus_the_slope_per_hundred_units_of_speed(float min, float slope, float speed, float expected)
        => Assert.Equal(expected, SFXEngine.PitchFactor(min, slope, speed), 4);
}
