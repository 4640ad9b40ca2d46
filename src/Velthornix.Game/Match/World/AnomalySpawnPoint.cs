using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Game.Match.Maps;

namespace Velthornix.Game.Match.World;

/// <summary>A point of the map that creates an anomaly of a named kind from the bundle "anomaly" when the map starts.</summary>
public class AnomalySpawnPoint : Behaviour
{
    /// <summary>Bundle of the anomaly kinds.</summary>
    public const string AnomalyBundle = "anomaly";

    private static readonly Logger s_log = Log.For(nameof(AnomalySpawnPoint));

    /// <summary>Asset name of the anomaly's template in bundle "anomaly".</summary>
    public string anomalyName = "";

    /// <summary>The anomaly created at start, or null.</summary>
    public GameObject? spawned { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        if (Velthornix.Engine.Assets.ContentName.CheckSingleName(anomalyName) is { } problem)
        {
            s_log.Warning($"Anomaly point {gameObject.name} names no anomaly: {problem}");
            return;
        }
        var template = MapTemplates.Load(AnomalyBundle, anomalyName);
        if (template is null)
        {
            s_log.Warning($"The content has no anomaly {anomalyName}; point {gameObject.name} stays empty");
            return;
        }
        spawned = MapTemplates.Build(template, transform);
    }
}
