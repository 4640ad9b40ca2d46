using System.Numerics;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Client;
using Velthornix.Services.Battle;
using Velthornix.Wire;

namespace Velthornix.Game.Tests.Match;

/// <summary>
/// A whole round against the local services: two pilots search into one room (the second into the running round),
/// fight beside the bots for the shortest round the remote settings allow, and the battle server records each pilot's
/// round once, with the rewards it paid, in the backend.
/// </summary>
public sealed class RoundEndRecordTests
{
    [Fact]
    public async Task Each_pilots_round_end_is_recorded_once_with_its_rewards_and_a_second_report_pays_nothing()
    {
        await using var h = await GameHarness.StartAsync();
        var first = h.AddClient();
        var second = h.AddClient();
        HarnessClient[] pilots = [first, second];
        h.ReachHangar("the pilots reach the hangar", pilots);
        h.Eventually("the room service and the battle server are connected", () =>
            pilots.All(c => c.Network.connectionState == ClientState.ConnectedToMaster && c.Read(() => BattlesClient.Instance is { Connected: true }))
            && h.Services.Battle.ConnectionCount == 2);
        foreach (var c in pilots)
        {
            // From 8000 experience pilots of one rank share a visible room.
            h.SetPilot(c, 8000);
            h.RefreshProfile($"{c.Name} holds 8000 experience", c);
            c.Run(() =>
            {
                // Below the lower bound: the round lasts its shortest, one minute.
                RemoteSettingsVariables.GameplayRoundTime = 0;
                // The round runs to its time, whatever the bots score.
                RemoteSettingsVariables.GameplayTeamPointsToWin = 100;
                // The results stay up long enough for the second report to find the pilot still in the room.
                RemoteSettingsVariables.GameplayGameplayAutoleaveTime = 120;
            });
        }
        var before = pilots.Select(h.Pilot).ToArray();

        first.Run(() => UIGameSearchWindow.Instance!.Search());
        h.Eventually("the first pilot's round starts", () => first.Read(() => PhotonNetworkBehaviour.Instance is { mGameIsStarted: true }), detail: first.Describe);
        // The second pilot comes into the running round, while its room is still open.
        h.Steps.Run(10f);
        second.Run(() => UIGameSearchWindow.Instance!.Search());
        h.Eventually("both pilots fly in one round", () => pilots.All(c => c.Read(() =>
                SceneManager.GetActiveScene().name == Utilities.GAMEPLAY_SCENE
                && PhotonNetworkBehaviour.Instance is { mGameIsStarted: true } && SpaceShipNetworkBehaviour.Local is { } local && local))
            && first.Read(() => first.Network.room!.Name) == second.Read(() => second.Network.room!.Name),
            detail: () => string.Join("; ", pilots.Select(c => c.Describe())));
        h.Check("the round lasts one minute", () => pilots.All(c => c.Read(() => PhotonNetworkBehaviour.RoundSeconds) == 60));
        var master = first.Read(() => first.Network.isMasterClient) ? first : second;
        h.Eventually("the master's bots are up", () => master.Read(() => BattleRoomBots().Count) > 0, detail: master.Describe);

        // Each pilot destroys a bot: the hit is decided on the master, which controls the bots, and the pilot's client
        // reports the kill; the battle server answers it with its rewards.
        var paid = pilots.ToDictionary(c => c, _ => new List<BattlesKillMessage>());
        foreach (var c in pilots)
        {
            c.Run(() => BattlesClient.killEvent += m => paid[c].Add(m));
        }
        foreach (var c in pilots)
        {
            var (attacker, team) = c.Read(() => (SpaceShipNetworkBehaviour.Local!.GetNetworkId(), SpaceShipNetworkBehaviour.Local.GetTeam()));
            master.Run(() =>
            {
                var adapter = BattleRoomBots().First(b => !b.GetOwner()!.isDeath && b.GetTeam() != team);
                var bot = adapter.GetOwner()!;
                int receiver = adapter.GetNetworkId();
                while (!bot.isDeath)
                {
                    bot.ApplyDamage(new AttackArgs(SpaceShipNetworkBehaviour.MaxAttackDamage, bot.transform.position, Vector3.UnitZ, receiver, attacker));
                }
            });
            h.Eventually($"{c.Name}'s kill is paid", () => c.Read(() => paid[c].Any(m => m.messageType == BattlesMessageType.ROOM_BOT_KILL && m.exp > 0 && m.cr > 0)),
                detail: c.Describe);
        }

        h.Eventually("the round runs out of time for both pilots", () => pilots.All(c => c.Read(() => !PhotonNetworkBehaviour.Instance!.RoundIsPlaying())),
            within: TimeSpan.FromMinutes(4), detail: () => string.Join("; ", pilots.Select(c => c.Describe())));
        h.Check("it ran its full minute", () => master.Read(() => PhotonNetworkBehaviour.Instance!.mBattleTimeElapsed) >= 60);
        h.Eventually("each pilot's round is recorded", () => pilots.All(c => h.Pilot(c).Battles.Count == 1));

        var after = pilots.Select(h.Pilot).ToArray();
        var rules = new BattleRewardRules();
        for (int i = 0; i < pilots.Length; i++)
        {
            var battle = after[i].Battles[0];
            var won = pilots[i].Read(() => PhotonNetworkBehaviour.Instance!.mState == GamePlayState.Victory);
            var echoes = paid[pilots[i]];
            h.Check($"{pilots[i].Name}'s battle holds its kill, its outcome and what the server paid", () => battle.Kills >= 1 && battle.Win == won
                && battle.Exp == echoes.Sum(m => m.exp) + (won ? rules.WinExp : 0) && battle.Credits == echoes.Sum(m => m.cr) + (won ? rules.WinCredits : 0),
                () => $"kills {battle.Kills}, win {battle.Win}/{won}, exp {battle.Exp}, credits {battle.Credits}, paid {echoes.Sum(m => m.exp)}/{echoes.Sum(m => m.cr)}");
            h.Check($"{pilots[i].Name}'s profile took the battle's rewards", () =>
                after[i].Exp == before[i].Exp + battle.Exp && after[i].Credits == before[i].Credits + battle.Credits,
                () => $"exp {before[i].Exp} -> {after[i].Exp}, credits {before[i].Credits} -> {after[i].Credits}");
        }

        // The same round reported again, as a win, while the pilots are still in the room: the server refuses it.
        // A chat line sent behind it comes back once the server has handled the report.
        var relayed = pilots.ToDictionary(c => c, _ => false);
        foreach (var c in pilots)
        {
            string marker = "after the second report " + c.Name;
            c.Run(() =>
            {
                BattlesClient.chatEvent += m => relayed[c] |= m.message.EndsWith(marker, StringComparison.Ordinal);
                Assert.True(c.Network.inRoom);
                BattlesClient.Instance!.RoundEnd(true);
                BattlesClient.Instance.Chat(marker);
            });
        }
        h.Eventually("the server has handled both second reports", () => relayed.Values.All(v => v));
        h.Check("the second reports recorded and paid nothing", () => pilots.Select(h.Pilot).Zip(after).All(p =>
            p.First.Battles.Count == 1 && p.First.Exp == p.Second.Exp && p.First.Credits == p.Second.Credits));
    }

    private static List<SpaceShipNetworkBehaviour> BattleRoomBots() =>
        SpaceShipNetworkBehaviour.AllShips.Where(s => s && s.IsBotUnderMyControl() && s.GetOwner() is { } owner && owner).ToList();
}
