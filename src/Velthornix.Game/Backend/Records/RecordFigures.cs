using System.Globalization;
using Velthornix.Engine.Logging;

namespace Velthornix.Game.Backend.Records;

/// <summary>
/// Reads a detail record's numbers into a component's field types and holds each in its range: a value outside it is
/// clamped and a value that is not finite becomes 0. Whatever was changed is reported in one warning that names the
/// record.
/// </summary>
internal sealed class RecordFigures
{
    /// <summary>The most slots of one kind a ship has.</summary>
    public const int MaxSlots = 8;

    private static readonly Logger s_log = Log.For(nameof(RecordFigures));

    private readonly HttpBaseResponse _record;
    private readonly string? _name;
    private List<string>? _changes;

    public RecordFigures(HttpBaseResponse record, string? name)
    {
        _record = record;
        _name = name;
    }

    /// <summary>Any value; one that is not finite (or too large for a single) becomes 0.</summary>
    public float Any(string field, double value) => Checked(field, value, float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>At least <paramref name="min"/>; one that is not finite becomes <paramref name="min"/>.</summary>
    public float AtLeast(string field, double value, float min)
    {
        float single = (float)value;
        if (float.IsFinite(single) && single >= min)
        {
            return single;
        }
        Changed(field, value, min);
        return min;
    }

    /// <summary>A capacity, hull, fuel figure or module mass: at least 0.</summary>
    public float NonNegative(string field, double value) => Checked(field, value, 0f, float.PositiveInfinity);

    /// <summary>A whole figure of at least <paramref name="min"/>.</summary>
    public int AtLeast(string field, int value, int min)
    {
        if (value >= min)
        {
            return value;
        }
        Changed(field, value, min);
        return min;
    }

    /// <summary>A damage factor or resistance: 0..1.</summary>
    public float Unit(string field, double value) => Checked(field, value, 0f, 1f);

    /// <summary>A whole figure of at least 0.</summary>
    public int NonNegative(string field, int value)
    {
        if (value >= 0)
        {
            return value;
        }
        Changed(field, value, 0);
        return 0;
    }

    /// <summary>A slot count: 0..<see cref="MaxSlots"/>.</summary>
    public int Slots(string field, int value)
    {
        int clamped = Math.Clamp(value, 0, MaxSlots);
        if (clamped != value)
        {
            Changed(field, value, clamped);
        }
        return clamped;
    }

    /// <summary>
    /// A ship's mass: a positive finite record mass, else the mass the component already has (the placeholder ship's
    /// record has none); only a negative or non-finite record mass is reported.
    /// </summary>
    public float ShipMass(string field, double value, float current)
    {
        if (double.IsFinite(value) && value > 0)
        {
            return (float)value;
        }
        if (!(value == 0))
        {
            Changed(field, value, current);
        }
        return current;
    }

    /// <summary>Logs the one warning, when anything was changed.</summary>
    public void Report()
    {
        if (_changes is not null)
        {
            s_log.Warning($"The {_record.GetType().Name} record '{_record._id}' ({_name}) has figures out of range: {string.Join(", ", _changes)}");
        }
    }

    private float Checked(string field, double value, float min, float max)
    {
        float single = (float)value;
        if (!float.IsFinite(single))
        {
            // Not finite reads as 0, then held in the range like any other value.
            float zero = Math.Clamp(0f, min, max);
            Changed(field, value, zero);
            return zero;
        }
        float clamped = Math.Clamp(single, min, max);
        if (clamped != single)
        {
            Changed(field, value, clamped);
        }
        return clamped;
    }

    private void Changed(string field, double from, double to) =>
        (_changes ??= []).Add(string.Create(CultureInfo.InvariantCulture, $"{field} {from} -> {to}"));
}
