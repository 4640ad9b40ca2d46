using Velthornix.Engine.Core;
using Velthornix.Game.Match;
using Velthornix.Game.Ships;

namespace Velthornix.Benchmarks.Battle;

/// <summary>Holds the weapons' triggers every frame.</summary>
internal sealed class HeldTrigger : Behaviour
{
    public Weapon[] weapons = [];

    protected internal override void Update()
    {
        foreach (var weapon in weapons)
        {
            weapon.ActivateWeapon();
        }
    }
}

/// <summary>The network side of a benchmark's bot ship: its own client decides its hits, which it only counts.</summary>
internal sealed class CountingSide(int viewId, Team team) : IShipNetworkSide
{
    public int Sent;

    public bool isLocalPlayer => false;

    public event Action<bool, int>? LockingEvent
    {
        add { }
        remove { }
    }

    public bool IsBotUnderMyControl() => true;

    public int GetNetworkId() => viewId;

    public Team GetTeam() => team;

    public void CmdDamage(AttackArgs attackArgs) => Sent++;

    public void CmdLocking(bool isLocked, int targetInstanceId)
    {
    }

    public void CmdFireDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs)
    {
    }
}
