using Velthornix.Game.Ships;

namespace Velthornix.Game.Backend.Records;

/// <summary>A sighting system's detail record.</summary>
public class HttpSightingSystem : HttpBaseResponse
{
    public double accuracy;

    public double mass;

    public string? name;

    /// <summary>Copies the mass and the accuracy onto the sighting system, then calls <paramref name="callback"/>.</summary>
    public void Configure(SightingSystem component, Action? callback = null)
    {
        var figures = new RecordFigures(this, name);
        component.mass = figures.NonNegative(nameof(mass), mass);
        component.accuracy = figures.Any(nameof(accuracy), accuracy);
        figures.Report();
        callback?.Invoke();
    }
}
