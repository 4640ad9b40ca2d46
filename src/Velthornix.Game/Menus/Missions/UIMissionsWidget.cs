using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus.Missions;

/// <summary>
/// The missions button's badge: how many missions are not both finished and rewarded, with an outline while one
/// waits to be claimed. Hidden until the hub's first missions fetch.
/// </summary>
/// <remarks>Main thread only. Objects are switched only when their state differs.</remarks>
public class UIMissionsWidget : Behaviour
{
    /// <summary>The badge.</summary>
    public RectTransform? missionWidgetRect;

    /// <summary>The highlight outline.</summary>
    public RectTransform? outlineRectTransform;

    /// <summary>The count.</summary>
    public Text? missionCount;

    /// <summary>Not used.</summary>
    public RectTransform? highlighterRectTransform;

    private bool _subscribed;

    /// <summary>Hides the badge and its outline until the first fetch.</summary>
    protected override void Awake()
    {
        SetActive(missionWidgetRect, false);
        SetActive(outlineRectTransform, false);
    }

    /// <summary>Follows the hub's missions fetches.</summary>
    protected override void Start()
    {
        HangarHub.onMissionsDataEvent += HangarOnOnMissionsDataEvent;
        _subscribed = true;
    }

    /// <summary>Stops following the hub.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            HangarHub.onMissionsDataEvent -= HangarOnOnMissionsDataEvent;
            _subscribed = false;
        }
    }

    /// <summary>Shows the count of missions not yet done with, and the outline while one is claimable.</summary>
    public void HangarOnOnMissionsDataEvent(HttpMissions data)
    {
        int count = 0;
        bool claimable = false;
        foreach (var mission in data?.missions ?? [])
        {
            if (mission is null)
            {
                continue;
            }
            if (!(mission.finished && mission.rewarded))
            {
                count++;
            }
            claimable |= mission.finished && !mission.rewarded;
        }
        SetActive(outlineRectTransform, claimable);
        SetActive(missionWidgetRect, count > 0);
        if (missionCount is { } label)
        {
            label.text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetActive(RectTransform? rect, bool state)
    {
        if (rect is { } r && r)
        {
            Utilities.SetActiveFast(r.gameObject, state);
        }
    }
}
