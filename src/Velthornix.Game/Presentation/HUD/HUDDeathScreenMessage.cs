using System.Collections;
using System.Globalization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The death screen: who destroyed the pilot, the killer's ship and weapons, the kill tally between the two, and the
/// countdown to the respawn.
/// </summary>
/// <remarks>
/// Kills come from the round's accepted kill events (<see cref="PhotonNetworkBehaviour.KillAccepted"/>), which have
/// passed the one gate of room event 0; they are taken as they are.
/// </remarks>
public class HUDDeathScreenMessage : HUDCombatMessage
{
    private static readonly Logger s_log = Log.For("HUDDeathScreenMessage");

    /// <summary>Where the killer's items are shown.</summary>
    public Engine.UI.RectTransform? itemRect;

    /// <summary>The item template.</summary>
    public HUDDeathScreenItem? itemReference;

    /// <summary>The items shown.</summary>
    public List<HUDDeathScreenItem>? itemList;

    /// <summary>The tallies by opponent, made on first use.</summary>
    public List<HUDDeathStatisticPlayer>? playerStats;

    private Coroutine? _countdown;
    private bool _subscribed;

    /// <summary>The countdown is running.</summary>
    public bool CountingDown => _countdown is not null;

    /// <inheritdoc />
    protected override void Awake() => Subscribe();

    /// <inheritdoc />
    protected override void OnEnable() => Subscribe();

    private void Subscribe()
    {
        if (!_subscribed)
        {
            PhotonNetworkBehaviour.KillAccepted += OnKillAccepted;
            _subscribed = true;
        }
    }

    private void OnKillAccepted(int killer, int victim, short damage) => OnKillShip(killer, victim);

    /// <summary>One kill (view ids): counts the pilot's kills, and on the pilot's death shows who and starts the countdown.</summary>
    public void OnKillShip(int killer, int reciver)
    {
        var local = SpaceShipNetworkBehaviour.Local;
        if (!local)
        {
            return;
        }
        int localId = local!.GetNetworkId();
        if (killer == localId)
        {
            AddFragStatistic(reciver, 1, 0);
        }
        if (reciver != localId)
        {
            return;
        }
        string main = "";
        string bottom = "";
        var attacker = PhotonUtilities.FindLocalObject(killer);
        if (attacker is not null)
        {
            if (killer == reciver)
            {
                main = HUDStrings.Term("target-sucide");
                RemoveLastAttackerItems();
            }
            else
            {
                main = HUDStrings.Term("ship-destroyed-by") + " <color=white>" + HUDStrings.SafeName(attacker.GetNickName()) + "</color>";
                ShowAttackerItems(attacker);
            }
            AddFragStatistic(killer, 0, 1);
            if (killer != reciver)
            {
                var tally = GetStatisticPlayer(killer)!.GetStats();
                bottom = string.Format(CultureInfo.InvariantCulture, "<color=green>{0}</color> " + HUDStrings.Term("you-foe") + " <color=red>{1}</color>",
                    (int)tally.X, (int)tally.Y);
            }
        }
        if (PhotonNetworkBehaviour.RespawnIsAllowed())
        {
            if (_countdown is not null)
            {
                StopCoroutine(_countdown);
            }
            _countdown = StartCoroutine(Countdown(main, bottom));
        }
    }

    private IEnumerator Countdown(string main, string bottom)
    {
        m_targetAlpha = 1f;
        int respawn = RemoteSettingsVariables.GameplayRespawnTime;
        var through = HUDStrings.Term("to-battle-through");
        ShowMessageOnce(main, bottom, through + " " + respawn.ToString(CultureInfo.InvariantCulture));
        float start = Time.time;
        while (Time.time < start + respawn)
        {
            float left = start - Time.time + respawn + 1f;
            WriteThird(through + " " + left.ToString("F0", CultureInfo.InvariantCulture));
            yield return null;
        }
        _countdown = null;
    }

    /// <summary>Adds to the tally with <paramref name="userId"/>, making its record when missing.</summary>
    public void AddFragStatistic(int userId, int you, int foe)
    {
        var record = GetStatisticPlayer(userId);
        if (record is null)
        {
            record = new HUDDeathStatisticPlayer(userId);
            (playerStats ??= []).Add(record);
        }
        record.AddStats(you, foe);
    }

    /// <summary>The tally with <paramref name="userId"/>, or null.</summary>
    public HUDDeathStatisticPlayer? GetStatisticPlayer(int userId) => playerStats?.FirstOrDefault(p => p.GetUserID() == userId);

    /// <summary>Shows the killer's ship and weapons from its shipset; ids the catalogue doesn't know show nothing.</summary>
    public void ShowAttackerItems(SpaceShipNetworkBehaviour attacker)
    {
        RemoveLastAttackerItems();
        var shipset = attacker.GetShipSet();
        if (!string.IsNullOrEmpty(shipset.shipId))
        {
            var ship = BackendManager.GetShip(shipset.shipId);
            if (string.IsNullOrEmpty(ship.name))
            {
                s_log.Warning("cant find item: " + HUDStrings.SafeName(shipset.shipId));
            }
            else
            {
                CreateAttackerItem(ship.name);
            }
        }
        foreach (var id in shipset.weapons ?? [])
        {
            if (string.IsNullOrEmpty(id))
            {
                continue;
            }
            var module = BackendManager.GetModule(id);
            if (string.IsNullOrEmpty(module.name))
            {
                s_log.Warning("cant find item: " + HUDStrings.SafeName(id));
            }
            else if (module.name != CatalogueNames.EmptyWeapon)
            {
                CreateAttackerItem(module.name);
            }
        }
    }

    /// <summary>Destroys the shown items.</summary>
    public void RemoveLastAttackerItems()
    {
        if (itemList is null)
        {
            itemList = [];
            return;
        }
        foreach (var item in itemList)
        {
            if (item)
            {
                Destroy(item.gameObject);
            }
        }
        itemList.Clear();
    }

    /// <summary>Shows one item by its catalogue name (the name is only a key for the icon and the term).</summary>
    public void CreateAttackerItem(string itemName)
    {
        if (!itemReference || !itemRect)
        {
            return;
        }
        var item = Instantiate(itemReference!, itemRect!.transform, false);
        item.SetItem(UISpriteIconCollection.Instance?.GetShopSprite(itemName), itemName);
        item.gameObject.SetActive(true);
        (itemList ??= []).Add(item);
    }

    /// <summary>Fades the screen out.</summary>
    public void StopShowProcess() => m_targetAlpha = 0f;

    /// <summary>Fades the screen out.</summary>
    public void Hide() => m_targetAlpha = 0f;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            PhotonNetworkBehaviour.KillAccepted -= OnKillAccepted;
            _subscribed = false;
        }
    }
}
