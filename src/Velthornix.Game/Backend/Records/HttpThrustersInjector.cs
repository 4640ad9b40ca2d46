using Velthornix.Game.Ships;

namespace Velthornix.Game.Backend.Records;

/// <summary>A thrusters injector's detail record.</summary>
public class HttpThrustersInjector : HttpBaseResponse
{
    public double boostFactor;

    public double mass;

    public string? name;

    /// <summary>Copies the mass and the boost onto the ThrustersInjector, then calls <paramref name="callback"/>.</summary>
    public void Configure(ThrustersInjector component, Action? callback = null)
    {
        var figures = new RecordFigures(this, name);
        component.mass = figures.NonNegative(nameof(mass), mass);
        component.boostFactor = figures.Any(nameof(boostFactor), boostFactor);
        figures.Report();
        callback?.Invoke();
    }
}
