using Velthornix.Game.Ships;

namespace Velthornix.Game.Backend.Records;

/// <summary>A radar's detail record.</summary>
public class HttpRadar : HttpBaseResponse
{
    public double lockingSpeed;

    public double lockingRange;

    public double lockingField;

    public double mass;

    public string? name;

    /// <summary>Copies the locking figures and the mass onto the radar, then calls <paramref name="callback"/>.</summary>
    public void ConfigureRadar(Radar component, Action? callback = null)
    {
        var figures = new RecordFigures(this, name);
        component.lockingField = figures.Any(nameof(lockingField), lockingField);
        component.lockingRange = figures.Any(nameof(lockingRange), lockingRange);
        component.lockingSpeed = figures.Any(nameof(lockingSpeed), lockingSpeed);
        component.mass = figures.NonNegative(nameof(mass), mass);
        figures.Report();
        callback?.Invoke();
    }
}
