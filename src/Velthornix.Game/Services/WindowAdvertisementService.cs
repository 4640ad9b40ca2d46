using Velthornix.Engine.Logging;

namespace Velthornix.Game.Services;

/// <summary>
/// Advertisements in the desktop window: every placement is ready once initialised, and a show puts up the
/// full-screen <see cref="AdvertisementCard"/>. The plain "video" placement can be skipped after a few seconds;
/// rewarded placements must run to the end. A show while a card is up fails.
/// </summary>
public sealed class WindowAdvertisementService : IAdvertisementService
{
    /// <summary>The placement that may be skipped.</summary>
    public const string SkippablePlacement = "video";

    private static readonly Logger s_log = Log.For(nameof(WindowAdvertisementService));
    private bool _initialized;
    private AdvertisementCard? _showing;

    /// <summary>Seconds a card runs.</summary>
    public float Duration { get; set; } = 8f;

    /// <summary>Seconds after which a skippable card can be skipped.</summary>
    public float SkipAfter { get; set; } = 3f;

    /// <inheritdoc />
    public void Initialize(string gameId)
    {
        _initialized = true;
        s_log.Info("Advertisements ready");
    }

    /// <inheritdoc />
    public bool IsReady(string placementId) => _initialized && !_showing;

    /// <inheritdoc />
    public void Show(string placementId, Action<ShowResult> resultCallback)
    {
        ArgumentNullException.ThrowIfNull(resultCallback);
        if (!IsReady(placementId))
        {
            resultCallback(ShowResult.Failed);
            return;
        }
        _showing = AdvertisementCard.Show(placementId, Duration, placementId == SkippablePlacement ? SkipAfter : null, result =>
        {
            _showing = null;
            resultCallback(result);
        });
    }
}
