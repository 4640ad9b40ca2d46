namespace Velthornix.Game.Services;

/// <summary>The analytics service: named events with optional parameters, and error reports.</summary>
public interface IAnalyticsService
{
    /// <summary>Reports an event.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);

    /// <summary>Reports an error: what went wrong (<paramref name="condition"/>) and its detail, such as a stack trace.</summary>
    void LogError(string? condition, string? detail);
}
