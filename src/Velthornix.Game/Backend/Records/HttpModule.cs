namespace Velthornix.Game.Backend.Records;

/// <summary>A catalogue module (weapon or subsystem).</summary>
public class HttpModule : HttpBaseResponse
{
    public string? descriptionId;

    public string? nameId;

    public string? moduleDetailId;

    public string? moduleTypeId;

    public string? rankId;

    public string? currencyId;

    public int price;

    public double expMod;

    public double crMod;

    public string? pathToPrefab;

    public bool isWeapon;

    public string? name;
}
