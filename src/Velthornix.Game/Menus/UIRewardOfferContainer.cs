using Velthornix.Engine.Core;
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Menus;

/// <summary>
/// Shows only the first of its offers that can be taken now (none while none can): polled on its first frame and
/// then once more than a second of game time has passed since the last poll.
/// </summary>
public class UIRewardOfferContainer : Behaviour
{
    /// <summary>The poll interval, in seconds of game time.</summary>
    public const float PollInterval = 1f;

    /// <summary>The offers, in priority order.</summary>
    public List<UIStoreAdsRewardedOffer> _offers = [];

    /// <summary>Game time of the last poll.</summary>
    public float _timeToUpdate;

    private bool _polled;

    /// <summary>Polls on the first frame, then every <see cref="PollInterval"/>.</summary>
    protected override void Update()
    {
        if (!_polled || Time.time - _timeToUpdate > PollInterval)
        {
            UpdateContainer();
        }
    }

    /// <summary>Activates the first available offer and deactivates every other (objects switched only on change).</summary>
    public void UpdateContainer()
    {
        _polled = true;
        _timeToUpdate = Time.time;
        bool shown = false;
        foreach (var offer in _offers)
        {
            if (offer is null || !offer)
            {
                continue;
            }
            bool show = !shown && offer.IsAvailable();
            shown |= show;
            Utilities.SetActiveFast(offer.gameObject, show);
        }
    }
}
