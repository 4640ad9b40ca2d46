using System.Collections;
using System.Numerics;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Shell.Fundamentals;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The ship's manoeuvring thrusters as a group: on its update routine each thruster puffs while the ship turns in
/// its direction. Once the local player's ship is known, the group removes itself (with its particle systems) from
/// every other ship.
/// </summary>
public class FXThrusters : UpdateableSystem
{
    /// <summary>Angular speeds below this leave the thrusters as they are.</summary>
    public const float MinimumAngularSpeed = 0.05f;

    /// <summary>The ship the thrusters belong to; the ship on this or the root object when empty.</summary>
    public SpaceShip? owner;

    /// <summary>The ship's rigid body.</summary>
    public Rigidbody? rigidbody;

    /// <summary>The thruster particle systems (those on this object and its children).</summary>
    public List<ParticleSystem> thrusters = [];

    /// <summary>The last evaluated factor.</summary>
    public float m_thrustersFactor;

    /// <summary>The normalised angular velocity in the body's local space.</summary>
    public Vector3 m_thrustersPower;

    /// <summary>The last thruster's forward direction in this component's local space.</summary>
    public Vector3 m_thrusterLocalDirection;

    /// <summary>Switches emission of every thruster particle system on or off.</summary>
    public virtual void StateRenders(bool enable) => Effects.Emit(thrusters, enable);

    /// <summary>Fills the thruster list and the owner where empty.</summary>
    protected override void Awake()
    {
        if (thrusters.Count == 0)
        {
            thrusters = [.. GetComponentsInChildren<ParticleSystem>(includeInactive: true)];
        }
        if (owner == null)
        {
            owner = GetComponent<SpaceShip>() ?? transform.root.GetComponent<SpaceShip>();
        }
        if (rigidbody == null && owner != null)
        {
            rigidbody = owner.GetComponent<Rigidbody>();
        }
    }

    /// <summary>Stops every thruster; outside the hangar, starts the owner check.</summary>
    protected override void Start()
    {
        foreach (var thruster in thrusters)
        {
            if (thruster)
            {
                thruster.Stop();
            }
        }
        if (!Utilities.IsMainMenu())
        {
            StartCoroutine(OwnerCheck());
        }
    }

    /// <summary>Stops every playing thruster, then the base's disable step.</summary>
    protected override void OnDisable()
    {
        foreach (var thruster in thrusters)
        {
            if (thruster && thruster.isPlaying)
            {
                thruster.Stop();
            }
        }
        base.OnDisable();
    }

    /// <summary>Plays the thrusters that face the turn (factor above 0.5) and stops the others; a slow turn changes nothing.</summary>
    protected override void OnUpdate()
    {
        if (rigidbody == null)
        {
            return;
        }
        var angular = Effects.Finite(rigidbody.angularVelocity);
        if (angular.Length() < MinimumAngularSpeed)
        {
            return;
        }
        var p = Vector3.Normalize(rigidbody.transform.InverseTransformDirection(angular));
        m_thrustersPower = p;
        foreach (var thruster in thrusters)
        {
            if (!thruster)
            {
                continue;
            }
            var d = transform.InverseTransformDirection(thruster.transform.forward);
            m_thrusterLocalDirection = d;
            var at = transform.InverseTransformPoint(thruster.transform.position);
            float sz = MathF.Sign(at.Z), sx = MathF.Sign(at.X);
            float factor = p.X * (d.Y + d.Z) * sz - p.Y * (d.X + d.Z) * sz - p.Z * (d.X + d.Y) * sx;
            m_thrustersFactor = factor;
            if (factor > 0.5f)
            {
                if (!thruster.isPlaying)
                {
                    thruster.Play();
                }
            }
            else if (thruster.isPlaying)
            {
                thruster.Stop();
            }
        }
    }

    private IEnumerator OwnerCheck()
    {
        SpaceShip? local;
        while ((local = BattleShipRoster.Current.LocalShip()) == null)
        {
            yield return null;
        }
        if (local != owner)
        {
            foreach (var thruster in thrusters)
            {
                if (thruster)
                {
                    Destroy(thruster.gameObject);
                }
            }
            thrusters.Clear();
            Destroy(this);
        }
    }
}
