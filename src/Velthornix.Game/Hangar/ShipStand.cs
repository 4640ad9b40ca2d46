using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Hangar;

/// <summary>
/// Putting a ship on a stand and taking it off: the display build of a shipset with all its modules, mounted on the
/// stand's point with no offset and level, activated, its modules initialised for the hangar. The hangar's ship
/// builder and the legacy hangar's ship manager both use it; which shipset goes up, and when, stays theirs.
/// </summary>
public static class ShipStand
{
    private static readonly Logger s_log = Log.For(nameof(ShipStand));

    // The ship ids whose build failed in this world, so each is logged once.
    private static readonly WorldLocal<HashSet<string>> s_failed = new(static () => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>
    /// Builds <paramref name="shipSet"/> for display on <paramref name="mount"/>; null (logged once per ship id) when
    /// the ship can't be built. Modules that can't be built leave their slots empty.
    /// </summary>
    public static SpaceShipFighter? Build(HttpShipset shipSet, Transform mount)
    {
        ArgumentNullException.ThrowIfNull(shipSet);
        ArgumentNullException.ThrowIfNull(mount);
        var ship = ResourceBuildManager.Instance.BuildFullConstructionSpaceShipFighter(shipSet, ResourceBuildManager.BuildType.dummy);
        if (ship is null || !ship)
        {
            if (s_failed.Value.Add(shipSet.shipId ?? ""))
            {
                s_log.Warning($"The ship '{shipSet.shipId}' can't be built for the stand; it stays empty");
            }
            return null;
        }
        var t = ship.transform;
        t.SetParent(mount, false);
        t.localPosition = Vector3.Zero;
        t.rotation = Quaternion.Identity;
        ship.gameObject.SetActive(true);
        ship.HangarModulesInit();
        return ship;
    }

    /// <summary>Takes <paramref name="ship"/> off its stand and destroys it.</summary>
    public static void Remove(SpaceShipFighter? ship)
    {
        if (ship is not null && ship)
        {
            EngineObject.Destroy(ship.gameObject);
        }
    }
}
