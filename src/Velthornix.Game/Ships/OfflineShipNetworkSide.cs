namespace Velthornix.Game.Ships;

/// <summary>
/// The network side of a ship that has no network adapter: this client decides every hit, so a hit goes straight to
/// the receiver's <see cref="SpaceObject.ApplyDamage(AttackArgs)"/>. Its view id is the ship's network view id (0
/// without a view); it controls the ship as the local player's when built as a player's ship, as a bot's when built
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

    /// <inheritdoc/>
    public int GetNetworkId()
    {
        var view = _ship.GetComponent<Velthornix.Engine.Networking.NetworkView>();
        return view ? view!.viewID : 0;
    }

    /// <inheritdoc/>
    public void CmdDamage(AttackArgs attackArgs) => Find(attackArgs.receiver)?.ApplyDamage(attackArgs);

    /// <inheritdoc/>
    public void CmdFireDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs) =>
        Find(attackArgs.receiver)?.ApplyDamage(attackArgs);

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
