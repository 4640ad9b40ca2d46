using Velthornix.Game.Ships;

namespace Velthornix.Game.Backend.Records;

/// <summary>A hull optimisation's detail record.</summary>
public class HttpHullOptimization : HttpBaseResponse
{
    public double massFactor;

    public double mass;

    public string? name;

    /// <summary>Copies the mass and the share of mass taken off onto the optimisation, then calls <paramref name="callback"/>.</summary>
    public void Configure(HullOptimization component, Action? callback = null)
    {
        var figures = new RecordFigures(this, name);
        component.mass = figures.NonNegative(nameof(mass), mass);
        component.massFactor = figures.Any(nameof(massFactor), massFactor);
        figures.Report();
        callback?.Invoke();
    }
}
