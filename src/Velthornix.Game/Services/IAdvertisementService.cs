namespace Velthornix.Game.Services;

/// <summary>The advertisement service: named placements, readiness per placement, and a show call with its result.</summary>
/// <remarks>Results are delivered on the main thread.</remarks>
public interface IAdvertisementService
{
    /// <summary>Prepares the service for the given game id.</summary>
    void Initialize(string gameId);

    /// <summary>Whether an advertisement of the placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows an advertisement of the placement and reports how it ended.</summary>
    void Show(string placementId, Action<ShowResult> resultCallback);
}
