using Velthornix.Game.Backend.Records;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>A highlight shown while some battle of the list has its bonus unclaimed.</summary>
public class UIHighlighterPilotBonus : UIHighlighterBase
{
    private bool _subscribed;

    /// <summary>Starts hidden and follows the hub's battles.</summary>
    protected override void Awake()
    {
        gameObject.SetActive(false);
        if (!_subscribed)
        {
            _subscribed = true;
            HangarHub.onBattlesDataEvent += Show;
        }
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            _subscribed = false;
            HangarHub.onBattlesDataEvent -= Show;
        }
    }

    /// <summary>Shown when at least one battle's bonus is unclaimed, hidden otherwise.</summary>
    public void Show(HttpBattles? battles)
    {
        bool open = battles?.battles?.Any(b => b is { bonus: false }) ?? false;
        if (this && gameObject.activeSelf != open)
        {
            gameObject.SetActive(open);
        }
    }
}
