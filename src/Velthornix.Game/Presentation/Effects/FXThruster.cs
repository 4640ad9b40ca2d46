using System.Collections;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Routines;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>A single manoeuvring thruster driven by the torque the flight model applied last, in short cycles.</summary>
public class FXThruster : Behaviour
{
    /// <summary>The ship's flight model.</summary>
    public SpaceShipPhysicalBasedModel? phModel;

    /// <summary>The thruster's particle system.</summary>
    public ParticleSystem? pSystem;

    /// <summary>The thruster's forward direction in the flight model's local space.</summary>
    public Vector3 rootDirection;

    /// <summary>A cycle runs.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Records the thruster's direction.</summary>
    protected override void Start()
    {
        rootDirection = phModel ? phModel!.transform.InverseTransformDirection(transform.forward) : transform.forward;
    }

    /// <summary>Starts a cycle when none runs.</summary>
    protected override void Update()
    {
        if (!isPlaying)
        {
            StartCoroutine(Cycle());
        }
    }

    private IEnumerator Cycle()
    {
        isPlaying = true;
        var power = phModel ? Effects.Finite(phModel!.thrustersPower) : Vector3.Zero;
        var position = transform.localPosition;
        float v = rootDirection.Y * power.X * position.Z - power.Y * position.X - rootDirection.Y * power.Z * position.X;
        if (pSystem)
        {
            if (v > 0.1f)
            {
                if (!pSystem!.isPlaying)
                {
                    pSystem.Play();
                }
            }
            else if (pSystem!.isPlaying)
            {
                pSystem.Stop();
            }
        }
        float wait = v * 0.005f;
        yield return wait > 0f ? new WaitForSeconds(wait) : null;
        if (pSystem)
        {
            pSystem!.Stop();
        }
        yield return new WaitForSeconds(0.1f);
        isPlaying = false;
    }
}
