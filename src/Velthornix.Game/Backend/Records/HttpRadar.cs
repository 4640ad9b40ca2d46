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

    /// <summary>The shortest lock time a radar takes, in seconds.</summary>
    public const float MinLockingSpeed = 0.01f;

    /// <summary>Copies the locking figures (a lock time of at least <see cref="MinLockingSpeed"/>) and the mass onto the radar, then calls <paramref name="callback"/>.</summary>
    public void ConfigureRadar(Radar component, Action? callback = null)
    {
        var figures = new RecordFigures(this, name);
        component.lockingField = figures.Any(nameof(lockingField), lockingField);
        component.lockingRange = figures.Any(nameof(lockingRange), lockingRange);
        component.lockingSpeed = figures.AtLeast(nameof(lockingSpeed), lockingSpeed, MinLockingSpeed);
        component.mass = figures.NonNegative(nameof(mass), mass);
        figures.Report();
        callback?.Invoke();
    }
}
