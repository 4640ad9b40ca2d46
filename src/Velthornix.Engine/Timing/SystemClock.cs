namespace Velthornix.Engine.Timing;

/// <summary>The machine's monotonic clock, for windowed hosts and servers.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _origin = TimeProvider.System.GetTimestamp();

    /// <inheritdoc />
    public double Now => TimeProvider.System.GetElapsedTime(_origin).TotalSeconds;
}
