/*
 * Turns accepted kills and room joins or departures into text lines cloned under this object.
 * OnEnable hooks the events and OnDisable unhooks them. A kill goes straight to AddKill when the
 * local ship exists; otherwise it is queued until Update finds that ship. Joins and departures
 * need no team, so they bypass the queue. Both routes get a clone from NewLine and fill it through
 * its Init.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Menus;

/// <summary>
/// The kill feed: a line for every kill the round manager's gate accepted (the victim's controller, seen dead, once)
/// and for every pilot who joins or leaves the room. Kill lines wait for the local ship, whose team colours the
/// names (green its team, red the other). The feed sets no limit on its lines; each removes itself.
/// </summary>
public class UIKillLogController : Behaviour
{
    private static readonly Logger s_log = Log.For("KillFeed");

    /// <summary>The line template.</summary>
    public UIKillLogText2? textTemplate;

    /// <summary>
    /// Holds view ids, not ships: they are resolved only on dequeue, so a ship that can't be found
    /// by then gives no line. Disabling the feed leaves the queue intact.
    /// </summary>
    private readonly Queue<(int Attacker, int Victim)> _waiting = new();
    /// <summary>
    /// View ids already warned about, so repeated kills involving the same missing ship log one
    /// warning.
    /// </summary>
    private readonly HashSet<int> _reportedMissing = [];
    /// <summary>
    /// True only if the room events were hooked, since the network may not be installed when the
    /// feed is enabled.
    /// </summary>
    private bool _subscribed;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        PhotonNetworkBehaviour.KillAccepted += OnKillAccepted;
        if (Network.isInstalled)
        {
            Network.PlayerEnteredRoom += OnPlayerEnteredRoom;
            Network.PlayerLeftRoom += OnPlayerLeftRoom;
            _subscribed = true;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        PhotonNetworkBehaviour.KillAccepted -= OnKillAccepted;
        if (_subscribed && Network.isInstalled)
        {
            Network.PlayerEnteredRoom -= OnPlayerEnteredRoom;
            Network.PlayerLeftRoom -= OnPlayerLeftRoom;
        }
        _subscribed = false;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Drains the whole backlog in one frame, oldest first, rechecking the local ship before
        // each line.
        while (_waiting.Count > 0 && SpaceShipNetworkBehaviour.Local is { } local && local)
        {
            var (attacker, victim) = _waiting.Dequeue();
            AddKill(attacker, victim);
        }
    }

    /// <summary>A pilot joined: their name in white and the join text.</summary>
    public void OnPlayerEnteredRoom(RoomPlayer player) => AddPresence(player, "joined-to-battle");

    /// <summary>A pilot left: their name in white and the leave text.</summary>
    public void OnPlayerLeftRoom(RoomPlayer player) => AddPresence(player, "left-the-battle");

    private void OnKillAccepted(int attacker, int victim, short damage)
    {
        if (SpaceShipNetworkBehaviour.Local is { } local && local)
        {
            AddKill(attacker, victim);
        }
        else
        {
            _waiting.Enqueue((attacker, victim));
        }
    }

    private void AddPresence(RoomPlayer player, string term)
    {
        ArgumentNullException.ThrowIfNull(player);
        var line = NewLine();
        // The empty second name makes Init hide that text, so the last colour has no effect here.
        line?.Init(BattleNames.Nickname(player.NickName), Color.white, LocalizationManager.GetTermTranslation(term).ToLowerInvariant(), "", Color.white);
    }

    private void AddKill(int attackerId, int victimId)
    {
        var attacker = PhotonUtilities.FindLocalObject(attackerId);
        var victim = PhotonUtilities.FindLocalObject(victimId);
        if (attacker is null || victim is null)
        {
            // If both ships are missing, only the attacker is recorded: for attacker 7 and victim
            // 9, the set gains 7 and the warning names view 7.
            int missing = attacker is null ? attackerId : victimId;
            if (_reportedMissing.Add(missing))
            {
                s_log.Warning($"Kill of view {victimId} by view {attackerId}: view {missing} has no ship; no feed line.");
            }
            return;
        }
        // Colours are relative to the viewer: a teammate destroyed by an opponent gives a green
        // victim and a red attacker.
        var localTeam = SpaceShipNetworkBehaviour.Local is { } local && local ? local.GetTeam() : Team.none;
        var victimColor = victim.GetTeam() == localTeam ? Color.green : Color.red;
        var attackerColor = attacker.GetTeam() == localTeam ? Color.green : Color.red;
        var line = NewLine();
        if (line is null)
        {
            return;
        }
        // A self-kill puts the name inside the action text, which keeps the template's colour;
        // both name fields stay empty.
        if (ReferenceEquals(attacker, victim))
        {
            var action = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                LocalizationManager.GetTermTranslation("player-was-sucided"), BattleNames.Nickname(victim.GetNickName()))
                + " (" + ShipName(victim) + ")";
            line.Init("", victimColor, action, "", attackerColor);
            return;
        }
        // The victim comes first because the phrase between the names is "destroyed-by".
        line.Init(Describe(victim), victimColor, LocalizationManager.GetTermTranslation("destroyed-by").ToLowerInvariant(), Describe(attacker), attackerColor);
    }

    private static string Describe(SpaceShipNetworkBehaviour ship) => BattleNames.Nickname(ship.GetNickName()) + " (" + ShipName(ship) + ")";

    private static string ShipName(SpaceShipNetworkBehaviour ship) =>
        BattleNames.Literal(Utilities.ItemNameToLocalizedName(BackendManager.GetShip(ship.GetShipSet().shipId).name ?? ""));

    private UIKillLogText2? NewLine()
    {
        if (textTemplate is null || !textTemplate)
        {
            // Null tells callers to skip the line.
            return null;
        }
        var line = Instantiate(textTemplate, transform);
        var t = line.transform;
        t.localPosition = Vector3.Zero;
        t.localScale = Vector3.One;
        t.localRotation = Quaternion.Identity;
        // Activates the clone, so the template itself can stay inactive.
        line.gameObject.SetActive(true);
        return line;
    }
}
