namespace Velthornix.Game.Backend.Records;

/// <summary>A ship's flight model figures.</summary>
public class HttpShipPhysicalBasedModel : HttpBaseResponse
{
    public double forsageTime;

    public double forsagePower;

    public double maxRoll;

    public double maxYaw;

    public double maxPitch;

    public double roll;

    public double yaw;

    public double pitch;

    public double enginePower;

    public double mass;

    public string? name;
}
