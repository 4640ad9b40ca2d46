using Velthornix.Engine.Core;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Menus;

/// <summary>
/// Shows a widget only while a video of its placement is ready: polled on its first frame and then once more than
/// a second of game time has passed since the last poll.
/// </summary>
public class UIAdsReadyChecker : Behaviour
{
    /// <summary>The widget shown while a video is ready.</summary>
    public LayoutElement? adsWidget;

    /// <summary>The placement whose video is awaited.</summary>
    public AdsPlacementType placement;

    /// <summary>Game time of the last poll.</summary>
    public float _timeToUpdate;

    private bool _polled;

    /// <summary>Polls on the first frame, then every second.</summary>
    protected override void Update()
    {
        if (!_polled || Time.time - _timeToUpdate > UIRewardOfferContainer.PollInterval)
        {
            UpdateWidget();
        }
    }

    /// <summary>Shows the widget when a video of the placement is ready, hides it otherwise (switched only on change).</summary>
    public void UpdateWidget()
    {
        _polled = true;
        _timeToUpdate = Time.time;
        if (adsWidget is not null && adsWidget)
        {
            Utilities.SetActiveFast(adsWidget.gameObject, AdsPlacementMethods.IsAvailable(placement));
        }
    }
}
