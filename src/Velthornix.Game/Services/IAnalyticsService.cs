namespace Velthornix.Game.Services;

/// <summary>The analytics service: named events with optional parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Reports an event.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null);
}
