using Velthornix.Game.Match;
using Velthornix.Game.Ships;

namespace Velthornix.Testing;

/// <summary>
/// A ship's network side for tests without a room: a fixed view id, local or remote, a team, whether this client
/// drives the ship as a bot; it records what the ship sends instead of sending it.
/// </summary>
public sealed class FakeShipSide(int viewId = 42, bool local = false, Team team = Team.none) : IShipNetworkSide
{
    /// <summary>Whether this client drives the ship as a bot.</summary>
    public bool OwnBot { get; set; }

    /// <summary>The ship's team.</summary>
    public Team Team { get; set; } = team;

    /// <summary>The hits sent through <see cref="CmdDamage"/>; a test may hand several sides one list.</summary>
    public List<AttackArgs> Sent { get; init; } = [];

    /// <summary>The on-board fire damage sent through <see cref="CmdFireDamage"/>.</summary>
    public List<AttackArgs> FireSent { get; init; } = [];

    /// <summary>The locks reported through <see cref="CmdLocking"/>.</summary>
    public List<(bool Locked, int Target)> Locks { get; } = [];

    /// <summary>How often the ship started as a bot.</summary>
    public int BotStarts { get; private set; }

    /// <inheritdoc />
    public bool isLocalPlayer => local;

    /// <inheritdoc />
    public event Action<bool, int>? LockingEvent;

    /// <inheritdoc />
    public bool IsBotUnderMyControl() => OwnBot;

    /// <inheritdoc />
    public int GetNetworkId() => viewId;

    /// <inheritdoc />
    public Team GetTeam() => Team;

    /// <inheritdoc />
    public void CmdDamage(AttackArgs attackArgs) => Sent.Add(attackArgs);

    /// <inheritdoc />
    public void CmdFireDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs) => FireSent.Add(attackArgs);

    /// <inheritdoc />
    public void CmdLocking(bool isLocked, int targetInstanceId) => Locks.Add((isLocked, targetInstanceId));

    /// <inheritdoc />
    public void OnStartAI() => BotStarts++;

    /// <summary>Tells the ship that another ship locked on it (or let go).</summary>
    public void RaiseLocking(bool locked, int locker) => LockingEvent?.Invoke(locked, locker);
}
