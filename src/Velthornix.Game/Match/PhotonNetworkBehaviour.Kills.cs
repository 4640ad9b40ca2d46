using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Match;

public partial class PhotonNetworkBehaviour
{
    private static readonly WorldLocal<IRoundReports?> s_reports = new();
    private static readonly WorldEvent<Action<int, int, short>> s_killAccepted = new();

    /// <summary>
    /// Where the round's reports go: the world's battle-server client unless set (a test's recorder, for example);
    /// null when there is neither, and then nothing is reported.
    /// </summary>
    public static IRoundReports? Reports
    {
        get => s_reports.Value ?? (BattlesClient.Instance is { } client ? new BattlesClientReports(client) : null);
        set => s_reports.Value = value;
    }

    /// <summary>
    /// Every kill event this world's gate accepted (attacker view id, victim view id, damage of the killing hit),
    /// after the round has counted it; listeners (kill feed, HUD) take it as it is.
    /// </summary>
    public static event Action<int, int, short>? KillAccepted
    {
        add => s_killAccepted.Add(value);
        remove => s_killAccepted.Remove(value);
    }

    private void OnEvent(RoomEvent roomEvent)
    {
        if (roomEvent.Code != GlobalEventKill)
        {
            return;
        }

        if (SpaceShipNetworkBehaviour.TryAcceptKillEvent(roomEvent, out var attacker, out var victim, out var damage))
        {
            OnKill(attacker, victim, damage);
            s_killAccepted.Handlers?.Invoke(attacker, victim, damage);
        }
    }

    /// <summary>
    /// Counts one accepted kill: the master's team point, the killer's report (and a bot killer's counters) on the
    /// client that speaks for the killer, the death and the assists (or the suicide) on the client that speaks for the
    /// victim. A kill within a team earns no point and no killer report; death and assists count as usual.
    /// </summary>
    private void OnKill(int attackerId, int victimId, short damage)
    {
        var attacker = PhotonUtilities.FindLocalObject(attackerId);
        var victim = PhotonUtilities.FindLocalObject(victimId);
        if (attacker is null || victim is null)
        {
            return;
        }

        var attackerView = attacker.GetNetworkId();
        var victimView = victim.GetNetworkId();
        var attackerBot = attacker.IsBot;
        var victimBot = victim.IsBot;
        var suicide = attackerView == victimView;
        var attackerTeam = attacker.GetTeam();
        var teamKill = !suicide && attackerTeam != Team.none && attackerTeam == victim.GetTeam();
        var reports = Reports;

        if (Network.isMasterClient && !suicide && !teamKill)
        {
            AddTeamPoint(attackerTeam, 1);
        }

        if (!suicide && !teamKill && (attacker.isLocalPlayer || attacker.IsBotUnderMyControl()))
        {
            if (attacker.IsBotUnderMyControl())
            {
                attacker.kills += 1;
                attacker.points = Math.Abs(attacker.points) + 1;
            }

            var victimTarget = victimBot ? victimView : victim.GetNetworkToServerId();
            if (!attackerBot && victimBot)
            {
                reports?.KillBot(damage, BattleKillType.KILL, attacker.GetNetworkToServerId(), victimTarget);
            }
            else if (attackerBot)
            {
                reports?.KillBotOtherBot(damage, BattleKillType.KILL, attackerView, victimTarget);
            }
            else
            {
                reports?.Kill(damage, BattleKillType.KILL, attacker.GetNetworkToServerId(), victimTarget);
            }
        }

        if (!victim.isLocalPlayer && !victim.IsBotUnderMyControl())
        {
            return;
        }

        victim.deaths += 1;
        if (suicide)
        {
            reports?.Kill(damage, BattleKillType.SUCIDE, victimView, victimView);
            return;
        }

        var attacks = victim.GetOwner()?.GetAllAttackArgs();
        if (attacks is not { Count: > 0 })
        {
            s_log.Error("Args is null!");
            return;
        }

        var assistTarget = victimBot ? victimView : victim.GetNetworkToServerId();
        foreach (var record in attacks)
        {
            if (record.attacker == attackerView)
            {
                continue;
            }

            if (!attackerBot && victimBot)
            {
                reports?.KillBot(damage, BattleKillType.ASSIST, record.attacker, assistTarget);
            }
            else if (attackerBot)
            {
                reports?.KillBotOtherBot(damage, BattleKillType.ASSIST, record.attacker, assistTarget);
            }
            else
            {
                reports?.Kill(damage, BattleKillType.ASSIST, record.attacker, assistTarget);
            }
        }
    }

    private sealed class BattlesClientReports(BattlesClient client) : IRoundReports
    {
        public void Kill(int dmg, BattleKillType killType, int userId, int targetId) => client.Kill(dmg, killType, userId, targetId);

        public void KillBot(int dmg, BattleKillType killType, int userId, int targetId) => client.KillBot(dmg, killType, userId, targetId);

        public void KillBotOtherBot(int dmg, BattleKillType killType, int userId, int targetId) => client.KillBotOtherBot(dmg, killType, userId, targetId);

        public void RoundEnd(bool win) => client.RoundEnd(win);
    }
}
