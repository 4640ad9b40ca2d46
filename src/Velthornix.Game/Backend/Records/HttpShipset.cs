namespace Velthornix.Game.Backend.Records;

/// <summary>
/// A shipset: a ship and one module id per weapon and subsystem slot, with its prices, rank and fighting figures
/// (see HttpShipset.Figures.cs). A null slot array reads as empty.
/// </summary>
public partial class HttpShipset : HttpBaseResponse
{
    public bool active;

    public string? shipId;

    public string? name;

    public string? characterId;

    public string[]? subsystems;

    public string[]? weapons;

    /// <summary>An empty shipset with empty weapon and subsystem arrays (also what decoding starts from).</summary>
    public HttpShipset()
    {
        subsystems = [];
        weapons = [];
    }

    /// <summary>A new shipset for the catalogue ship with the <c>_id</c> <paramref name="inputShipName"/>, every slot empty.</summary>
    public HttpShipset(string? inputShipName)
        : this(BackendManager.GetShip(inputShipName))
    {
    }

    /// <summary>
    /// A new shipset for <paramref name="shipInfo"/>: as many weapon and subsystem slots as its fighter record has,
    /// each holding the placeholder module of its kind.
    /// </summary>
    public HttpShipset(HttpShip shipInfo)
    {
        ArgumentNullException.ThrowIfNull(shipInfo);
        name = shipInfo.name;
        shipId = shipInfo._id;
        var fighter = BackendManager.GetShipFighter(shipInfo.shipFighterId);
        weapons = Filled(fighter.weaponSlots, CatalogueNames.EmptyWeaponId);
        subsystems = Filled(fighter.subsystemSlots, CatalogueNames.EmptySubsystemId);
    }

    /// <summary>A shipset over a peer's loadout: its ship and the same slot arrays (not copies).</summary>
    public HttpShipset(NetworkShipset inputNetworkShipset)
    {
        shipId = inputNetworkShipset.shipId;
        weapons = inputNetworkShipset.weapons ?? [];
        subsystems = inputNetworkShipset.subsystems ?? [];
    }

    /// <summary>The loadout as it travels between peers: the ship and the same slot arrays (empty for a null one).</summary>
    public NetworkShipset ToNetworkShipset() => new()
    {
        shipId = shipId,
        subsystems = subsystems ?? [],
        weapons = weapons ?? [],
    };

    private static string[] Filled(int count, string id)
    {
        var slots = new string[Math.Max(0, count)];
        Array.Fill(slots, id);
        return slots;
    }
}
