using Velthornix.Game.Ships;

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

    /// <summary>
    /// Copies the mass onto the ship and its flight model's rigid body (a record without a positive mass keeps the
    /// ship's), and the flight figures onto the flight model.
    /// </summary>
    public void ConfigureSpaceShipFighter(SpaceShipFighter ship)
    {
        var figures = new RecordFigures(this, name);
        ship.mass = figures.ShipMass(nameof(mass), mass, ship.mass);
        var model = ship.GetShipPhysicsModel();
        if (model is not null)
        {
            var body = model.GetRigidbody();
            if (body is not null)
            {
                body.mass = ship.mass;
            }
            model.engiePower = figures.Any(nameof(enginePower), enginePower);
            model.pitch = figures.Any(nameof(pitch), pitch);
            model.yaw = figures.Any(nameof(yaw), yaw);
            model.roll = figures.Any(nameof(roll), roll);
            model.maxPitch = figures.Any(nameof(maxPitch), maxPitch);
            model.maxYaw = figures.Any(nameof(maxYaw), maxYaw);
            model.maxRoll = figures.Any(nameof(maxRoll), maxRoll);
            model.forsagePower = figures.Any(nameof(forsagePower), forsagePower);
            model.forsageTime = figures.Any(nameof(forsageTime), forsageTime);
        }
        figures.Report();
    }
}
