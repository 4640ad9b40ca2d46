using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>A lens flare whose brightness follows an engine strength and the distance to the camera, with a slight flicker.</summary>
public class FXFlareIntensity : Behaviour
{
    /// <summary>The overall strength factor.</summary>
    public float engineStrength = 1f;

    /// <summary>The lens flare driven.</summary>
    public LensFlare? lensFlare;

    /// <summary>Brightness by distance to the camera; 1 everywhere when not set.</summary>
    public AnimationCurve? flareIntensityCurve;

    /// <summary>The smoothed strength.</summary>
    public float engineFlareStrength;

    /// <summary>The lower bound of the flicker factor.</summary>
    public float engineFlareStrengthMinRandom = 0.95f;

    /// <summary>The upper bound of the flicker factor.</summary>
    public float engineFlareStrengthMaxRandom = 1.05f;

    /// <summary>The flame colour (not read here).</summary>
    public Color flameColor = Color.white;

    /// <summary>The particles' colour (not read here).</summary>
    public Color particlesColor = Color.white;

    /// <summary>The strength <see cref="engineFlareStrength"/> moves towards.</summary>
    public float targetEngineStrength;

    /// <summary>Sets the strength the flare moves towards (a value that is not finite counts as 0).</summary>
    public void SetEngineFlareStrength(float strength) => targetEngineStrength = Effects.Finite(strength);

    /// <summary>Enables or disables the lens flare.</summary>
    public void StateRenrers(bool state)
    {
        if (!lensFlare && GetComponent<FXProFlaresInstantiator>() is { flareInstance: { } built } && built)
        {
            lensFlare = built;
        }
        if (lensFlare)
        {
            lensFlare!.enabled = state;
        }
    }

    /// <summary>The start step: full strength.</summary>
    protected override void Start() => targetEngineStrength = 1f;

    /// <summary>The brightness step (see the class summary); nothing without a main camera.</summary>
    protected override void Update() => BrightnessStep();

    /// <summary>Moves the strength towards its target and writes the brightness.</summary>
    protected void BrightnessStep()
    {
        var camera = Camera.main;
        if (camera == null)
        {
            return;
        }
        engineFlareStrength = Mathf.Lerp(engineFlareStrength, targetEngineStrength, 10f * Time.deltaTime);
        if (!lensFlare && GetComponent<FXProFlaresInstantiator>() is { flareInstance: { } built } && built)
        {
            // An engine flare built from the bundle "flares" by the instantiator on the same object.
            lensFlare = built;
        }
        if (!lensFlare)
        {
            return;
        }
        float distance = System.Numerics.Vector3.Distance(transform.position, camera.transform.position);
        float curve = flareIntensityCurve is { } c && c.Length > 0 ? c.Evaluate(distance) : 1f;
        float flicker = Effects.Range(engineFlareStrengthMinRandom, engineFlareStrengthMaxRandom);
        lensFlare!.brightness = Effects.Finite(curve * engineStrength * engineFlareStrength * flicker);
    }
}
