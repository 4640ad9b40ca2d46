using System.Text.Json;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.App;

/// <summary>
/// Readies, on the thread pool while the first fades run, what the start-up chain and the hangar otherwise make on
/// the main thread the first time they read a backend record or write an analytics line: the serializer's
/// description of every record type (its caches are shared and safe across threads). Nothing is read or written
/// but empty objects, and a failure only means that the first real use pays as before.
/// </summary>
internal static class StartupWarmup
{
    /// <summary>Starts the warm-up; the task never fails.</summary>
    public static Task Start() => Task.Run(() =>
    {
        foreach (var type in typeof(HttpBaseResponse).Assembly.GetTypes())
        {
            if (type.Namespace == typeof(HttpBaseResponse).Namespace && type is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false }
                && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                try
                {
                    JsonSerializer.Deserialize("{}", type, BackendJson.Options);
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
                {
                    // That type is described when the game first reads one.
                }
            }
        }
        // The analytics lines: texts and numbers under text keys.
        JsonSerializer.Serialize(new Dictionary<string, object?> { ["time"] = "", ["event"] = "", ["count"] = 1, ["detail"] = null });
    });
}
