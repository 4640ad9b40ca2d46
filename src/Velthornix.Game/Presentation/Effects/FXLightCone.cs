using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>A swaying light cone: its renderers and particles, switched with the ship's visuals; the sway runs along one diagonal.</summary>
public class FXLightCone : Behaviour
{
    /// <summary>Sway speed, radians of phase per second.</summary>
    public float coneMoveSpeed = 2f;

    /// <summary>Sway radius, degrees.</summary>
    public float coneMoveRadius = 3f;

    /// <summary>The cone's renderers.</summary>
    public MeshRenderer[] renderer = [];

    /// <summary>The cone's particle systems.</summary>
    public ParticleSystem[] particles = [];

    /// <summary>The local rotation at start, Euler angles.</summary>
    public Vector3 defaultRotation;

    /// <summary>The cone is switched on (and sways).</summary>
    public bool isEnabled = true;

    /// <summary>Enables or disables the renderers and the particles' emission, and starts or stops the sway.</summary>
    public virtual void StateRenders(bool state)
    {
        Effects.Enable(renderer, state);
        Effects.Emit(particles, state);
        isEnabled = state;
    }

    /// <summary>Records the start rotation.</summary>
    protected override void Start() => defaultRotation = Rotation.ToEuler(transform.localRotation);

    /// <summary>Sways while enabled.</summary>
    protected override void Update()
    {
        if (!isEnabled)
        {
            return;
        }
        float s = MathF.Sin(Time.time * coneMoveSpeed);
        transform.localRotation = Rotation.Euler(defaultRotation.X + s * coneMoveRadius, defaultRotation.Y + s * coneMoveRadius, defaultRotation.Z);
    }
}
