using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Services;
using Velthornix.Game.Ships;
using Velthornix.Wire;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The HUD's team panel: team points, ship counts per side, the round clock, and the kill result messages of the
/// battle server.
/// </summary>
/// <remarks>Main thread only; kill messages arrive on it through the battle-server client's queue.</remarks>
public class HUDCombatStatistics : Behaviour
{
    /// <summary>The team panel.</summary>
    public RectTransform? tdmContainer;

    /// <summary>The pilot's side's points.</summary>
    public Text? alliesSidePoint;

    /// <summary>The other side's points.</summary>
    public Text? enemySidePoint;

    /// <summary>The round clock.</summary>
    public Text? timer;

    /// <summary>The clock's separator.</summary>
    public Text? colon;

    /// <summary>Where kill results are shown.</summary>
    public HUDCombatMessage? combatMessage;

    /// <summary>One icon per ship slot of the pilot's side.</summary>
    public Image[] alliesIcons = [];

    /// <summary>One icon per ship slot of the other side.</summary>
    public Image[] enemyIcons = [];

    private bool _subscribed;

    /// <summary>Shows or hides the two point labels, the clock and its separator.</summary>
    public void StatePanel(bool active)
    {
        SetActive(alliesSidePoint, active);
        SetActive(enemySidePoint, active);
        SetActive(timer, active);
        SetActive(colon, active);
    }

    /// <summary>Icon i of the pilot's side is on exactly when i &lt; <paramref name="count"/>.</summary>
    public void SetAlliesCount(int count) => SetCount(alliesIcons, count);

    /// <summary>Icon i of the other side is on exactly when i &lt; <paramref name="count"/>.</summary>
    public void SetEnemyCount(int count) => SetCount(enemyIcons, count);

    /// <summary>1 gives 2, 2 gives 1, anything else 0.</summary>
    public static Team GetAnotherTeam(Team team) => team switch
    {
        Team.red => Team.blue,
        Team.blue => Team.red,
        _ => Team.none,
    };

    /// <summary>The clock text of <paramref name="seconds"/> remaining, "mm:ss".</summary>
    public static string FormatClock(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", Math.Max(seconds, 0) / 60, Math.Max(seconds, 0) % 60);

    /// <summary>
    /// A kill result of the battle server: when the pilot's ship is the killer of another ship both found here, the
    /// centre message names the victim with the rewards, the voice speaks, analytics hears "Kill", and a kill (not an
    /// assist or suicide) counts for the pilot.
    /// </summary>
    public void OnKillMessage(BattlesKillMessage? message)
    {
        if (message is null)
        {
            return;
        }
        SpaceShipNetworkBehaviour? killer;
        SpaceShipNetworkBehaviour? victim;
        switch (message.messageType)
        {
            case BattlesMessageType.ROOM_KILL:
                killer = PhotonUtilities.FindLocalObjectByPlayer(message.userId);
                victim = PhotonUtilities.FindLocalObjectByPlayer(message.targetId);
                break;
            case BattlesMessageType.ROOM_BOT_KILL:
                killer = PhotonUtilities.FindLocalObjectByPlayer(message.userId);
                victim = PhotonUtilities.FindLocalObject(message.targetId);
                break;
            case BattlesMessageType.ROOM_BOT_KILL_OTHER_BOT:
                killer = PhotonUtilities.FindLocalObject(message.userId);
                victim = PhotonUtilities.FindLocalObject(message.targetId);
                break;
            default:
                return;
        }
        // The same ship on both sides is not a kill result to show. Ids are compared only as ships: a player's actor
        // number and a room-owned bot's view id live in different ranges that overlap (actor 1, view 1).
        if (killer is null || victim is null || !killer.isLocalPlayer || ReferenceEquals(killer, victim))
        {
            return;
        }
        string term = message.killType switch
        {
            (int)BattleKillType.KILL => "target-destroyed",
            (int)BattleKillType.ASSIST => "target-assist",
            (int)BattleKillType.SUCIDE => "target-sucide",
            _ => "",
        };
        if (combatMessage)
        {
            combatMessage!.ShowMessageOnce(
                (term.Length > 0 ? HUDStrings.Term(term) : "") + " <color=white>" + HUDStrings.SafeName(victim.GetNickName()) + "</color>",
                HUDStrings.RewardLine(message.exp, message.cr), "");
        }
        VoiceController.PlayVoice("target_destroyed", killer.owner ? killer.owner!.faction : Ships.Faction.USI, 1f, true);
        PlatformServices.Analytics.LogEvent("Kill", Rewards(message.exp, message.cr));
        if (message.killType == (int)BattleKillType.KILL)
        {
            killer.kills += 1;
            killer.points = Math.Abs(killer.points) + 1;
        }
    }

    /// <summary>
    /// An assist of the pilot's ship (nothing calls it yet): the rewards, half again for a licensed pilot, in the
    /// centre message, and "Kill Assist" to analytics.
    /// </summary>
    public void OnAssistKillShip(AttackArgs args, int exp, int cr)
    {
        var local = SpaceShipNetworkBehaviour.Local;
        if (!local || args.attacker != local!.GetNetworkId())
        {
            return;
        }
        if (UserManager.Instance?.userInfo is { premium: true })
        {
            exp = (int)(exp * 1.5);
            cr = (int)(cr * 1.5);
        }
        combatMessage?.ShowMessageOnce(HUDStrings.Term("target-assist"), HUDStrings.RewardLine(exp, cr), "");
        PlatformServices.Analytics.LogEvent("Kill Assist", Rewards(exp, cr));
    }

    private static Dictionary<string, object?> Rewards(int exp, int cr) => new(StringComparer.Ordinal)
    {
        ["exp"] = exp.ToString(CultureInfo.InvariantCulture),
        ["cr"] = cr.ToString(CultureInfo.InvariantCulture),
    };

    /// <inheritdoc />
    protected override void Start()
    {
        if (!_subscribed)
        {
            BattlesClient.killEvent += OnKillMessage;
            _subscribed = true;
        }
        if (tdmContainer && Network.isInstalled && Network.inRoom && !Network.offlineMode && Network.room?.CustomProperties is { } table)
        {
            tdmContainer!.gameObject.SetActive(PhotonNetworkRoomProperties.GetGameMode(table) == GameMode.OnlineMatch);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var round = PhotonNetworkBehaviour.Instance;
        if (!round || !Network.isInstalled || !Network.inRoom)
        {
            return;
        }
        var local = SpaceShipNetworkBehaviour.Local;
        var team = local ? local!.GetTeam() : Team.none;
        var other = GetAnotherTeam(team);
        SetAlliesCount(PhotonUtilities.GetAlivePlayers(team));
        SetEnemyCount(PhotonUtilities.GetAlivePlayers(other));
        SetText(alliesSidePoint, round!.GetTeamPoints(team).ToString(CultureInfo.InvariantCulture));
        SetText(enemySidePoint, round.GetTeamPoints(other).ToString(CultureInfo.InvariantCulture));
        SetText(timer, FormatClock(round.GetBattleSecondsRemained()));
    }

    private static void SetText(Text? label, string text)
    {
        if (label && label!.text != text)
        {
            label.text = text;
        }
    }

    private static void SetActive(Component? c, bool active)
    {
        if (c)
        {
            c!.gameObject.SetActive(active);
        }
    }

    private static void SetCount(Image[] icons, int count)
    {
        for (int i = 0; i < icons.Length; i++)
        {
            if (icons[i] && icons[i].enabled != (i < count))
            {
                icons[i].enabled = i < count;
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            BattlesClient.killEvent -= OnKillMessage;
            _subscribed = false;
        }
    }
}
