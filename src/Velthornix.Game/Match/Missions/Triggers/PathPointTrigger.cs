using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>A waypoint of a <see cref="PathPointController"/> (and of the tutorial): calls back when the local ship touches it.</summary>
public class PathPointTrigger : Behaviour
{
    /// <summary>The space object on the same object.</summary>
    public SpaceObject? m_owner;

    /// <summary>Plays the waypoint's triggers; the one on the same object when not set.</summary>
    public Animator? m_animator;

    /// <summary>Called when the local ship reaches the point.</summary>
    public Action? m_callback;

    private bool _reached;

    /// <summary>The animator, if any.</summary>
    public Animator? PointAnimator => m_animator;

    /// <summary>Activates the point and stores the callback.</summary>
    public void Init(Action? callback)
    {
        m_owner ??= GetComponent<SpaceObject>();
        m_animator ??= GetComponent<Animator>();
        gameObject.SetActive(true);
        m_callback = callback;
        _reached = false;
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other) => Reached(other);

    /// <summary>When <paramref name="other"/> belongs to the local ship: "hide", the callback, and the point goes 1 s later.</summary>
    public void Reached(Collider? other)
    {
        if (_reached || m_callback is null || !Waypoints.IsLocalShip(other))
        {
            return;
        }
        _reached = true;
        Waypoints.Play(m_animator, Waypoints.Hide);
        var callback = m_callback;
        m_callback = null;
        callback();
        var volume = GetComponent<Collider>();
        if (volume != null)
        {
            volume.enabled = false;
        }
        Destroy(gameObject, 1f);
    }
}
