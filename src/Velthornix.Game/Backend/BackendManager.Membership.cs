namespace Velthornix.Game.Backend;

public partial class BackendManager
{
    /// <summary>True when the catalogue's module table holds <paramref name="id"/>; no warning for an unknown id.</summary>
    public static bool HasModule(string? id) => !string.IsNullOrEmpty(id) && Tables.m_modules.ContainsKey(id);

    /// <summary>True when the catalogue's ship table holds <paramref name="id"/>; no warning for an unknown id.</summary>
    public static bool HasShip(string? id) => !string.IsNullOrEmpty(id) && Tables.m_ships.ContainsKey(id);

    /// <summary>True when the catalogue's projectile table holds <paramref name="id"/>; no warning for an unknown id.</summary>
    public static bool HasProjectile(string? id) => !string.IsNullOrEmpty(id) && Tables.m_projectiles.ContainsKey(id);
}
