namespace Velthornix.Services.Backend.Rules;

/// <summary>Catalogue ids and names that the server's rules refer to directly.</summary>
public static class CatalogueIds
{
    /// <summary>The ship that stands in a free shipset slot.</summary>
    public const string EmptyShipId = "57bd489b595141bc305cf5a7";

    /// <summary>The module that stands in an empty weapon slot.</summary>
    public const string EmptyWeaponId = "57a7129b4c3bbe3c24f539e7";

    /// <summary>The module that stands in an empty subsystem slot.</summary>
    public const string EmptySubsystemId = "57a712bf4c3bbe3c24f539e8";

    /// <summary>Name of the placeholder ship.</summary>
    public const string EmptyShipName = "empty-ship";

    /// <summary>Module type name of radars, of which a fitted ship keeps at least one.</summary>
    public const string RadarType = "radar";

    /// <summary>Module type name of sighting systems, of which a fitted ship keeps at least one.</summary>
    public const string SightingSystemType = "sightingSystem";

    /// <summary>Currency names.</summary>
    public const string Credits = "CR";

    /// <summary>Currency name of crystallit.</summary>
    public const string Crystallit = "CRY";
}
