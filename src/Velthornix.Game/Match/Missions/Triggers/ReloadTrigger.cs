using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>
/// Complete when the player's ship has reloaded: its second weapon's reload-complete event, or the first frame in
/// which its first or second weapon holds its full charge count. A ship with fewer weapons is watched on those it has.
/// </summary>
public class ReloadTrigger : MissionTrigger
{
    /// <summary>Armed and waiting.</summary>
    public bool m_isInit;

    private Weapon? _watched;

    /// <inheritdoc />
    public override void Init(int complexity, Action? callback)
    {
        base.Init(complexity, callback);
        m_isInit = true;
        var ship = PlayerInput.Instance?.spaceShip;
        Unsubscribe();
        _watched = WeaponAt(ship, 1) ?? WeaponAt(ship, 0);
        if (_watched != null)
        {
            _watched.WeaponReloadCompleteEvent += OnReloaded;
        }
    }

    private static Weapon? WeaponAt(SpaceShipFighter? ship, int index) =>
        ship != null && index < ship.weapons.Count ? ship.weapons[index] : null;

    private void OnReloaded(int slot) => Complete();

    private void Complete()
    {
        if (!m_isInit)
        {
            return;
        }
        m_isInit = false;
        Activate();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!m_isInit)
        {
            return;
        }
        var ship = PlayerInput.Instance?.spaceShip;
        for (int i = 0; i < 2; i++)
        {
            var weapon = WeaponAt(ship, i);
            if (weapon != null && weapon.currentChargeCount == weapon.chargeCount)
            {
                Complete();
                return;
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_watched is not null)
        {
            _watched.WeaponReloadCompleteEvent -= OnReloaded;
            _watched = null;
        }
    }
}
