using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Menus;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Tests.Match;

/// <summary>
/// A new pilot's bots-only room on the shipped content, against the local services, with the pilot sitting idle:
/// the bots of both teams hit the other team, and the bots score, within three minutes of game time, flown as fast as
/// the machine steps. Which team scores is left open: the idle pilot is an easy mark, so the team facing it often
/// takes every kill of the first minutes.
/// </summary>
public sealed class BotBattleTests
{
    /// <summary>The map choice of the rooms this client makes: always the same entry.</summary>
    private sealed class FixedChoice(int index) : Random
    {
        public override int Next(int maxValue) => Math.Clamp(index, 0, Math.Max(0, maxValue - 1));
    }

    [Fact]
    public async Task In_a_bots_only_room_both_teams_bots_hit_the_other_the_bots_score_within_three_minutes_and_no_bot_dies_at_its_start()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", pilot);
        h.Eventually("the hangar connected the room service", () => pilot.Network.connectionState == ClientState.ConnectedToMaster);
        pilot.Run(() =>
        {
            MapsManager.Instance.random = new FixedChoice(0);
            UIGameSearchWindow.Instance!.Search();
        });
        h.Eventually("the round starts with its nine bots", () => pilot.Read(() => PhotonNetworkBehaviour.Instance is { mGameIsStarted: true }
            && SpaceShipNetworkBehaviour.AllShips.Count(s => s && s.IsBot) == 9), detail: pilot.Describe);

        var kills = new List<(float At, Team Killer, bool BotKiller, Team Victim, int VictimView)>();
        var deaths = new List<(float At, int View)>();
        var hits = new HashSet<(Team Attacker, Team Victim)>();
        float start = 0;
        pilot.Run(() =>
        {
            start = Engine.Timing.Time.time;
            PhotonNetworkBehaviour.KillAccepted += (attacker, victim, _) =>
            {
                var a = PhotonUtilities.FindLocalObject(attacker);
                var v = PhotonUtilities.FindLocalObject(victim);
                kills.Add((Engine.Timing.Time.time - start, a?.GetTeam() ?? Team.none, a?.IsBot == true, v?.GetTeam() ?? Team.none, victim));
            };
            foreach (var adapter in SpaceShipNetworkBehaviour.AllShips.Where(s => s))
            {
                int view = adapter.GetNetworkId();
                var owner = adapter.GetOwner()!;
                owner.DisableSpaceObjectEvent += _ => deaths.Add((Engine.Timing.Time.time - start, view));
                owner.DamageTakenEvent += (_, _, args) =>
                {
                    var a = PhotonUtilities.FindLocalObject(args.attacker);
                    if (args.attacker != args.receiver && a?.IsBot == true)
                        hits.Add((a.GetTeam(), adapter.GetTeam()));
                };
            }
        });
        h.Check("the bots fly the difficulty row of rank 1 (a new pilot's)", () => pilot.Read(() =>
            SpaceShipNetworkBehaviour.AllShips.Where(s => s && s.IsBot).Select(s => s.GetComponent<AIShipFighter>()!).All(p =>
                (p.minAngleToFire, p.minFireRange, p.maxFireRange, p.TargetingExtension?.targetingRange) == (8f, 100f, 500f, 1000f))));

        string Seen() => $"kills {string.Join("; ", kills.Select(k => $"{k.At:0.0}s {k.Killer}{(k.BotKiller ? " bot" : "")} > {k.Victim}"))}; " +
            $"deaths {string.Join(", ", deaths.Select(d => $"{d.View} at {d.At:0.0}s"))}; " +
            $"bot hits {string.Join(", ", hits.Select(x => $"{x.Attacker} > {x.Victim}"))}";

        // As fast as the machine steps: the room server counts its message allowance on the services' clock.
        h.Until("both teams' bots hit the other team and the bots score within three minutes", () =>
            hits.Contains((Team.blue, Team.red)) && hits.Contains((Team.red, Team.blue)) && kills.Any(k => k.BotKiller && k.Killer != k.Victim),
            (int)(180 / GameHarness.FrameSeconds), Seen);
        h.Check("the pilot stayed in the room", () => pilot.Read(() => pilot.Network.inRoom));
        // Every bot is whole from its build: none is disabled in its first seconds without a kill that scored.
        h.Check("no ship died in the first nine seconds without a kill that scored",
            () => deaths.All(d => d.At >= 9f || kills.Any(k => k.VictimView == d.View && Math.Abs(k.At - d.At) <= 1f)), Seen);
    }
}
