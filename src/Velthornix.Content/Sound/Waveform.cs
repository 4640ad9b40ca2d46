namespace Velthornix.Content.Sound;

/// <summary>The oscillator shapes of the synthesiser.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>A hollow, buzzy tone.</summary>
    Square,

    /// <summary>A bright tone between sine and square.</summary>
    Triangle,

    /// <summary>Seeded white noise (the frequency is ignored).</summary>
    Noise,
}
