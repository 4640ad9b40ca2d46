namespace Velthornix.Game.Services;

/// <summary>
/// Advertisements with no screen: each placement answers as configured (not ready unless set), and a show reports
/// the configured result at once.
/// </summary>
public sealed class HeadlessAdvertisementService : IAdvertisementService
{
    private readonly Dictionary<string, bool> _ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShowResult> _results = new(StringComparer.Ordinal);
    private readonly List<string> _shown = [];

    /// <summary>The game id of the last initialisation, or null.</summary>
    public string? GameId { get; private set; }

    /// <summary>The placements shown so far, in order.</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>The result of placements with no configured one.</summary>
    public ShowResult DefaultResult { get; set; } = ShowResult.Finished;

    /// <summary>
    /// When set, a show keeps its result callback here instead of answering at once; <see cref="Answer"/> delivers it.
    /// </summary>
    public bool HoldResults { get; set; }

    private readonly List<Action<ShowResult>> _pending = [];

    /// <summary>Sets whether a placement is ready.</summary>
    public void SetReady(string placementId, bool ready) => _ready[placementId] = ready;

    /// <summary>Sets the result a placement's show reports.</summary>
    public void SetResult(string placementId, ShowResult result) => _results[placementId] = result;

    /// <summary>Delivers <paramref name="result"/> to the oldest held show; false when none is held.</summary>
    public bool Answer(ShowResult result)
    {
        if (_pending.Count == 0)
        {
            return false;
        }
        var callback = _pending[0];
        _pending.RemoveAt(0);
        callback(result);
        return true;
    }

    /// <inheritdoc />
    public void Initialize(string gameId) => GameId = gameId;

    /// <inheritdoc />
    public bool IsReady(string placementId) => _ready.TryGetValue(placementId, out bool ready) && ready;

    /// <inheritdoc />
    public void Show(string placementId, Action<ShowResult> resultCallback)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        _shown.Add(placementId);
        if (HoldResults)
        {
            _pending.Add(resultCallback);
            return;
        }
        resultCallback(_results.TryGetValue(placementId, out var result) ? result : DefaultResult);
    }
}
