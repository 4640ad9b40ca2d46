using Velthornix.Game.Match;

namespace Velthornix.Game.Ships;

/// <summary>
/// The network side of a ship that has no network adapter: this client decides every hit, so a hit goes straight to
/// the receiver's <see cref="SpaceObject.ApplyDamage(AttackArgs)"/>. Its view id is the ship's network view id (0
/// without a view, or the fixed id of a scene view that is not bound to a room); lock reports go straight to the
/// target's side; hits are cut to whole numbers in 0..32767 as on the network; it controls the ship as the local player's when built as a player's ship, as a bot's when built
/// as a bot.
/// </summary>
public sealed class OfflineShipNetworkSide : IShipNetworkSide
{
    private readonly SpaceShip _ship;

    /// <summary>The offline side of <paramref name="ship"/>.</summary>
    public OfflineShipNetworkSide(SpaceShip ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        _ship = ship;
    }

    /// <inheritdoc/>
    public bool isLocalPlayer => _ship.objectType == ResourceBuildManager.BuildType.network;

    /// <inheritdoc/>
    public bool IsBotUnderMyControl() => _ship.objectType == ResourceBuildManager.BuildType.ai;

    /// <summary>The ship's team; none unless set (there is no room to read it from).</summary>
    public Team team { get; set; }

    /// <inheritdoc/>
    public event Action<bool, int>? LockingEvent;

    /// <inheritdoc/>
    public int GetNetworkId()
    {
        var view = _ship.GetComponent<Velthornix.Engine.Networking.NetworkView>();
        if (!view)
        {
            return 0;
        }
        return view!.viewID != 0 ? view.viewID : view.sceneViewId;
    }

    /// <inheritdoc/>
    public Team GetTeam() => team;

    /// <inheritdoc/>
    public void CmdLocking(bool isLocked, int targetInstanceId)
    {
        if (Find(targetInstanceId) is SpaceShip target && target.GetShipNetworkBehaviour() is OfflineShipNetworkSide side)
        {
            side.LockingEvent?.Invoke(isLocked, GetNetworkId());
        }
    }

    /// <inheritdoc/>
    public void CmdDamage(AttackArgs attackArgs) => Deliver(attackArgs);

    /// <inheritdoc/>
    public void CmdFireDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs) => Deliver(attackArgs);

    // Hits travel as whole numbers in 0..32767 over the network; offline they are cut the same way.
    private void Deliver(AttackArgs attackArgs)
    {
        attackArgs.damage = Charge.WholeDamage(attackArgs.damage);
        Find(attackArgs.receiver)?.ApplyDamage(attackArgs);
    }

    private SpaceObject? Find(int viewId)
    {
        if (viewId == GetNetworkId())
        {
            return _ship;
        }
        foreach (var candidate in SpaceObject.spaceObjects.Values)
        {
            if (candidate && candidate is SpaceShip ship && ship.GetShipNetworkBehaviour().GetNetworkId() == viewId)
            {
                return ship;
            }
        }
        return null;
    }
}
