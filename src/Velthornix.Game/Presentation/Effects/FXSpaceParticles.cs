/*
 * Trims a dust particle system around this transform and sets its streak length from the ship's
 * motion. Awake fills in the particle system; each LateUpdate then copies the particles into a
 * reused buffer, zeroes the lifetimes of distant ones, and eases the length scale towards a
 * speed-based target.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>Space dust around the camera: far particles end, and the streaks stretch with the local ship's forward speed.</summary>
public class FXSpaceParticles : Behaviour
{
    /// <summary>Particles farther than this end.</summary>
    public float maxDistance = 200f;

    /// <summary>The dust.</summary>
    public ParticleSystem? _particleSystem;

    private Particle[] _buffer = [];

    /// <summary>Finds the particle system.</summary>
    protected override void Awake()
    {
        if (_particleSystem == null)
        {
            _particleSystem = GetComponent<ParticleSystem>();
        }
    }

    /// <summary>The dust step (see the class summary).</summary>
    protected override void LateUpdate()
    {
        if (_particleSystem == null)
        {
            return;
        }
        // Grows only when capacity exceeds the buffer, so ordinary frames allocate nothing.
        if (_buffer.Length < _particleSystem.capacity)
        {
            _buffer = new Particle[_particleSystem.capacity];
        }
        int count = _particleSystem.GetParticles(_buffer);
        var origin = transform.position;
        for (int i = 0; i < count; i++)
        {
            if (Vector3.Distance(_particleSystem.GetWorldPosition(_buffer[i]), origin) > maxDistance)
            {
                _buffer[i].startLifetime = 0f;
                _buffer[i].remainingLifetime = 0f;
            }
        }
        if (PlayerInput.Instance == null)
        {
            return;
        }
        var ship = PlayerInput.Instance.spaceShip;
        float target = 2f;
        if (ship != null)
        {
            var body = ship.GetRigidbody();
            float forward = body is null ? 0f : Vector3.Dot(Effects.Finite(body.velocity), ship.transform.forward);
            // Only velocity along the ship's nose counts: 40 forward gives 4, pure sideways drift
            // 2, and 40 backwards 0.
            target = 2f + 0.05f * forward;
        }
        // Passes count because slots beyond it can hold stale particles from earlier frames.
        _particleSystem.SetParticles(_buffer, count);
        // Closes part of the gap per frame, about 8% at 60 frames per second.
        _particleSystem.lengthScale = Mathf.Lerp(_particleSystem.lengthScale, target, 5f * Time.deltaTime);
    }
}
