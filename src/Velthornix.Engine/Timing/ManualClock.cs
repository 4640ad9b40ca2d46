namespace Velthornix.Engine.Timing;

/// <summary>A clock that moves only when told to: headless hosts and tests step it explicitly.</summary>
public sealed class ManualClock : IClock
{
    private double _now;

    /// <inheritdoc />
    public double Now => Volatile.Read(ref _now);

    /// <summary>Moves the clock forward by <paramref name="seconds"/> (negative values are ignored).</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0)
        {
            Volatile.Write(ref _now, _now + seconds);
        }
    }
}
