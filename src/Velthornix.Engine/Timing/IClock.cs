namespace Velthornix.Engine.Timing;

/// <summary>A source of real time: seconds since an arbitrary origin, never going backwards.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the clock's origin.</summary>
    double Now { get; }
}
