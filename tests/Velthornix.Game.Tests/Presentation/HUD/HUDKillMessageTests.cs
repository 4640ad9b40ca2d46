/*
 * Feeds battle results to HUDCombatStatistics.OnKillMessage in P1's world and checks three
 * outcomes together: the two text lines, P1's kill count and the logged analytics event. The rows
 * of Kills name killer and victim by symbols, because the real ids exist only once the battle and
 * its bot have been set up; the test then looks the symbols up in a dictionary. A second theory
 * checks the reward text by itself.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Services;
using Velthornix.Game.Ships;
using Velthornix.Wire;

namespace Velthornix.Game.Tests.Presentation.HUD;

/// <summary>The battle server's kill results on P1's team panel (P1 master, P2, and a bot B of the master).</summary>
public sealed class HUDKillMessageTests
{
    private sealed class Analytics : IAnalyticsService
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Keeps each event as one string, the name followed by key=value pairs joined with commas,
        /// such as "Kill exp=50,cr=120", so that names, values and order are compared at once.
        /// </summary>
        public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
            Events.Add(name + (parameters is null ? "" : " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))));

        public void LogError(string? condition, string? detail)
        {
        }
    }

    // Ids: A1/A2 the actors of P1/P2, V1/V2 their ships' views, VB the bot's view.
    public static TheoryData<int, string, string, int, int, int, string?, int> Kills => new()
    {
        { 21, "A1", "A2", 0, 50, 120, "DESTROYED <SIZE=200><COLOR=RED>X|+50EXP +120CR", 1 },
        { 21, "A1", "A2", 1, 50, 120, "ASSIST <SIZE=200><COLOR=RED>X|+50EXP +120CR", 0 },
        { 21, "A1", "A2", 2, 0, 0, "SUICIDE <SIZE=200><COLOR=RED>X|+0EXP +0CR", 0 },
        { 21, "A1", "A2", 5, 1, 2, " <SIZE=200><COLOR=RED>X|+1EXP +2CR", 0 },
        { 21, "A1", "A2", 0, -20, 0, "DESTROYED <SIZE=200><COLOR=RED>X|-20EXP +0CR", 1 },
        { 21, "A1", "A2", 0, 30, -5, "DESTROYED <SIZE=200><COLOR=RED>X|+30EXP -5CR", 1 },
        // The master's first room-owned bot has view 1, the same number as the master's actor.
        { 23, "A1", "VB", 0, 10, 20, "DESTROYED BOT|+10EXP +20CR", 1 },
        { 24, "V1", "VB", 1, 10, 20, "ASSIST BOT|+10EXP +20CR", 0 },
        { 21, "A2", "A1", 0, 50, 120, null, 0 },
        { 23, "A2", "VB", 0, 50, 120, null, 0 },
        { 24, "VB", "V1", 0, 50, 120, null, 0 },
        { 21, "A1", "A1", 0, 50, 120, null, 0 },
        { 22, "A1", "A2", 0, 50, 120, null, 0 },
        { 23, "A1", "A2", 0, 50, 120, null, 0 },
    };

    /// <summary>
    /// In the rows that show a message, type 21 carries two actor ids, 23 an actor and a view, and
    /// 24 two views. The killer must be P1 in that numbering and the victim someone else. Kill type
    /// 0 raises the kill count, 1 and 2 do not, and the unknown 5 still shows name and reward with
    /// an empty verb. A null text means that nothing is shown, counted or logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_result_of_the_pilot_names_the_victim_literally_with_a_sign_per_reward(
        int type, string killer, string victim, int killType, int exp, int cr, string? shown, int killsAdded)
    {
        using var b = new HUDDeathScreenTests.Battle();
        var botId = b.Room.Master.In(() => PhotonNetworkBehaviour.SpawnAI(Team.red, new Vector3(0, 0, 500), Quaternion.Identity, "bot",
            new HttpShipset { shipId = "s4", weapons = ["gun"], subsystems = [] })!.GetComponent<SpaceShipNetworkBehaviour>()!.GetNetworkId());
        b.Room.Worlds.Frames(10);
        b.Room.Master.In(() => BattleRoom.Adapter(b.Room.Master, botId)!.SetName("bot"));
        b.Room.Worlds.Frames(5);
        // Guards the premise of the table: bot view and master actor must share the number 1, or a
        // mix-up of the two kinds of id could go unnoticed.
        Assert.Equal(1, botId);
        var ids = new Dictionary<string, int>
        {
            ["A1"] = b.Room.Master.Actor,
            ["A2"] = b.P2.Actor,
            ["V1"] = b.P1Id,
            ["V2"] = b.P2Id,
            ["VB"] = botId,
        };
        var analytics = new Analytics();
        // Building the panel, sending the message and reading the texts happen in one call, with
        // no frames run in between, so the lines are read before time can change them.
        b.Room.Master.In(() =>
        {
            PlatformServices.Analytics = analytics;
            var panel = new GameObject("panel").AddComponent<HUDCombatStatistics>();
            var message = new GameObject("message").AddComponent<HUDCombatMessage>();
            message.mainMessage = new GameObject("main").AddComponent<Text>();
            message.seconMessage = new GameObject("bottom").AddComponent<Text>();
            panel.combatMessage = message;
            var local = SpaceShipNetworkBehaviour.Local!;
            // The count is compared as a difference, so kills from before the message do not
            // matter.
            int kills = local.kills;

            panel.OnKillMessage(new BattlesKillMessage
            {
                messageType = (BattlesMessageType)type,
                killType = killType,
                userId = ids[killer],
                targetId = ids[victim],
                exp = exp,
                cr = cr,
            });

            var lines = RichText.StripTags(message.mainMessage.text) + "|" + RichText.StripTags(message.seconMessage.text);
            // Two empty texts joined by the separator give "|", which is what a row without a
            // message expects.
            Assert.Equal(shown ?? "|", lines);
            Assert.Equal(killsAdded, local.kills - kills);
            // A shown result is logged exactly once, even for an assist or a suicide that adds no
            // kill.
            Assert.Equal(shown is null ? [] : new[] { $"Kill exp={exp},cr={cr}" }, analytics.Events);
        });
    }

    /// <summary>
    /// Zero takes a plus. The smallest int is included because it has no positive counterpart: code
    /// that negated it and put a minus in front would overflow.
    /// </summary>
    [Theory]
    [InlineData(50, 120, "+50EXP +120CR")]
    [InlineData(-20, 0, "-20EXP +0CR")]
    [InlineData(0, -7, "+0EXP -7CR")]
    [InlineData(int.MinValue, 1, "-2147483648EXP +1CR")]
    public void Reward_lines_give_each_number_its_own_sign(int exp, int cr, string line) =>
        Assert.Equal(line, HUDStrings.RewardLine(exp, cr));
}
