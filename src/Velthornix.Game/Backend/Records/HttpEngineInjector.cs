using Velthornix.Game.Ships;

namespace Velthornix.Game.Backend.Records;

/// <summary>An engine injector's detail record.</summary>
public class HttpEngineInjector : HttpBaseResponse
{
    public double boostFactor;

    public double mass;

    public string? name;

    /// <summary>Copies the mass and the boost onto the EngineInjector, then calls <paramref name="callback"/>.</summary>
    public void Configure(EngineInjector component, Action? callback = null)
    {
        var figures = new RecordFigures(this, name);
        component.mass = figures.NonNegative(nameof(mass), mass);
        component.boostFactor = figures.Any(nameof(boostFactor), boostFactor);
        figures.Report();
        callback?.Invoke();
    }
}
