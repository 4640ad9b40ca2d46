using System.Diagnostics;

namespace Velthornix.Engine.Timing;

/// <summary>The machine's monotonic clock, for windowed hosts and servers.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double Now => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;
}
