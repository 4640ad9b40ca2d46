using Velthornix.Engine.Core;

namespace Velthornix.Game.Ships;

/// <summary>A test fixture component: a gun template, a charge template and the weapon made from them; no behaviour.</summary>
public class TestWeaponSpawner : Component
{
    /// <summary>The gun template.</summary>
    public GameObject? gunPrefab;

    /// <summary>The charge template.</summary>
    public GameObject? chargePrefab;

    /// <summary>The weapon in use.</summary>
    public Weapon? currentWeapon;
}
