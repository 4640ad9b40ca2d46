using System.Text.Json;

namespace Velthornix.Game.Services;

/// <summary>
/// Analytics written on this machine: each event becomes one JSON line ({"time", "event", "parameters"}), each error
/// one line {"time", "error", "detail"}, appended to a file in the data directory. Thread-safe. With no file, both
/// are dropped.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly object _gate = new();
    private readonly Func<DateTimeOffset> _clock;

    /// <summary>A service appending to <paramref name="path"/>; <paramref name="clock"/> stamps the lines (UTC wall time when null).</summary>
    public JsonLinesAnalyticsService(string? path, Func<DateTimeOffset>? clock = null)
    {
        FilePath = path;
        _clock = clock ?? (static () => TimeProvider.System.GetUtcNow());
    }

    /// <summary>The file appended to, or null.</summary>
    public string? FilePath { get; }

    /// <summary>A service over the data directory's <see cref="FileName"/>.</summary>
    public static JsonLinesAnalyticsService InDataDirectory(string dataDirectory) => new(Path.Combine(dataDirectory, FileName));

    /// <inheritdoc />
    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Append(new Dictionary<string, object?>
        {
            ["time"] = Stamp(),
            ["event"] = name,
            ["parameters"] = parameters ?? new Dictionary<string, object?>(),
        });
    }

    /// <inheritdoc />
    public void LogError(string? condition, string? detail) =>
        Append(new Dictionary<string, object?> { ["time"] = Stamp(), ["error"] = condition, ["detail"] = detail });

    private string Stamp() => _clock().ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    private void Append(Dictionary<string, object?> line)
    {
        if (FilePath is null)
        {
            return;
        }
        string text = JsonSerializer.Serialize(line) + "\n";
        lock (_gate)
        {
            string? folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            File.AppendAllText(FilePath, text);
        }
    }
}
