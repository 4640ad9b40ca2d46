using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>An explosion's flash: a played flash fades from 1 to 0 in 0.2 seconds.</summary>
public class FXExpFlare : FXFlareIntensity, IFX
{
    /// <summary>The flash level.</summary>
    public float initBrgh;

    /// <summary>Starts the flash.</summary>
    public void Play(int inputModuleId) => initBrgh = 1f;

    /// <summary>Ends the flash; the flare keeps its current target strength.</summary>
    public void Stop() => initBrgh = 0f;

    /// <summary>Fades the flash into the target strength, then the brightness step.</summary>
    protected override void Update()
    {
        if (initBrgh != 0f)
        {
            initBrgh = Math.Clamp(initBrgh - 5f * Time.deltaTime, 0f, 1f);
            targetEngineStrength = initBrgh;
        }
        BrightnessStep();
    }
}
