using System.Numerics;

namespace Velthornix.Game.Ships;

/// <summary>One hit: its raw damage, where and from where it landed, and the network view ids of both parties.</summary>
/// <remarks>A value record, copied wherever it goes.</remarks>
public struct AttackArgs
{
    /// <summary>The raw damage of the hit before any factor.</summary>
    public float damage;

    /// <summary>The hit point in the receiver's local space (zero for collisions).</summary>
    public Vector3 attackPoint;

    /// <summary>The normalised world direction from the charge to the hit point (zero for collisions).</summary>
    public Vector3 attackDirection;

    /// <summary>The network view id of the hit object.</summary>
    public int receiver;

    /// <summary>The network view id of the ship that fired; equal to <see cref="receiver"/> for collision damage.</summary>
    public int attacker;

    /// <summary>A hit of <paramref name="damage"/> by <paramref name="attacker"/> on <paramref name="receiver"/>.</summary>
    public AttackArgs(float damage, Vector3 attackPoint, Vector3 attackDirection, int receiver, int attacker)
    {
        this.damage = damage;
        this.attackPoint = attackPoint;
        this.attackDirection = attackDirection;
        this.receiver = receiver;
        this.attacker = attacker;
    }
}
