using Velthornix.Game.Ships;

namespace Velthornix.Game.Backend.Records;

/// <summary>A shield extender's detail record.</summary>
public class HttpShieldExtender : HttpBaseResponse
{
    public double shield;

    public double mass;

    public string? name;

    /// <summary>Copies the mass and the shield points onto the extender, then calls <paramref name="callback"/>.</summary>
    public void Configure(ShieldExtender component, Action? callback = null)
    {
        var figures = new RecordFigures(this, name);
        component.mass = figures.NonNegative(nameof(mass), mass);
        component.shield = figures.NonNegative(nameof(shield), shield);
        figures.Report();
        callback?.Invoke();
    }
}
