/*
 * Carries one catalogue ship as plain fields; HttpShipset follows its ids through BackendManager
 * to reach the rank, the currency and the fighter record with the slot counts.
 */
namespace Velthornix.Game.Backend.Records;

/// <summary>A catalogue ship.</summary>
public class HttpShip : HttpBaseResponse
{
    public string? descriptionId;

    public string? nameId;

    public string? shipPhysicalBasedModelId;

    public string? shipFighterId;

    public string? rankId;

    public string? currencyId;

    public int price;

    public string? pathToPrefab;

    public string? shipClassId;

    public string? name;

    public double expMod;

    public double crMod;

    public int fraction;

    public int score;
}
