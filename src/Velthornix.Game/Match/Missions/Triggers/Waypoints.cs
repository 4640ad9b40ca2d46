using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>What the waypoints share: their animator triggers and the test for the local ship.</summary>
public static class Waypoints
{
    /// <summary>Animator trigger: appear.</summary>
    public const string Show = "show";

    /// <summary>Animator trigger: disappear.</summary>
    public const string Hide = "hide";

    /// <summary>Animator trigger: become the current point.</summary>
    public const string Select = "select";

    /// <summary>Animator trigger: stop being the current point.</summary>
    public const string Deselect = "deselect";

    /// <summary>Plays <paramref name="trigger"/> when the animator exists and has a controller.</summary>
    public static void Play(Animator? animator, string trigger)
    {
        if (animator != null && animator.runtimeAnimatorController != null)
        {
            animator.SetTrigger(trigger);
        }
    }

    /// <summary>Whether <paramref name="other"/> belongs to the local player's ship (same root object).</summary>
    public static bool IsLocalShip(Collider? other)
    {
        var local = SpaceShipNetworkBehaviour.Local;
        return IsUnder(other, local != null ? local.transform.root : null);
    }

    /// <summary>Whether <paramref name="other"/>'s root object is <paramref name="localRoot"/>.</summary>
    internal static bool IsUnder(Collider? other, Transform? localRoot) =>
        other != null && localRoot != null && ReferenceEquals(other.transform.root, localRoot);
}
