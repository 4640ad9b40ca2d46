/*
 * Checks the death screen in a simulated room of two clients, where a kill decided in one world
 * has to travel through the room before the master's screen shows it. Battle sets up the room,
 * both ships and the screen, and offers Kill, Respawn and Lines. The tests kill, read the lines
 * back, and call Respawn between kills so that the next victim is alive again. Engine objects are
 * reached through a client's In, which runs the code in that client's world.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;
using Velthornix.Rooms;

namespace Velthornix.Game.Tests.Presentation.HUD;

/// <summary>The death screen of P1 (master, blue) in a battle room with P2 (red), over the round's accepted kills.</summary>
public sealed class HUDDeathScreenTests
{
    internal sealed class Battle : IDisposable
    {
        public Battle()
        {
            Room = new BattleRoom(2);
            foreach (var c in Room.Clients)
            {
                // Both settings are made in each client's world before it enters the battle.
                // Without bots the ship count below can settle at exactly two, and the respawn
                // time of 8 fixes the countdown that the tests expect.
                c.In(() => RemoteSettingsVariables.GameplayBotsCount = 0);
                c.In(() => RemoteSettingsVariables.GameplayRespawnTime = 8);
            }
            Room.EnterBattle(Room.Master);
            Room.Worlds.Frames(2);
            Room.EnterBattle(P2);
            P1Id = BattleRoom.LocalId(Room.Master);
            P2Id = BattleRoom.LocalId(P2);
            // Both clients must see two ships whose owners have a lastAttack and whose team is
            // set. A kill sent earlier could meet a ship that has not finished starting.
            Room.Worlds.Until("both ships started", () => Room.Clients.All(c =>
                BattleRoom.Ships(c).Count(s => c.In(() => s.GetOwner()?.lastAttack is not null && s.GetTeam() != Team.none)) == 2));
            // The name holds markup on purpose: if a message passed it on unescaped, StripTags
            // would remove the tags and the expected text would not match.
            P2.In(() => BattleRoom.Adapter(P2, P2Id)!.SetName("<size=200><color=red>X"));
            Screen = Room.Master.In(() =>
            {
                // The terms are loaded before the screen is made, so its messages come out in
                // known English words.
                HUDMessagesTests.Terms();
                var go = new GameObject("death-screen");
                var screen = go.AddComponent<HUDDeathScreenMessage>();
                screen.mainMessage = Label(go, "main");
                screen.seconMessage = Label(go, "bottom");
                screen.thirdMessage = Label(go, "third");
                screen.fadeTime = 3f;
                return screen;
            });
            Room.Worlds.Frames(3);
        }

        public BattleRoom Room { get; }

        public RoomWorld P2 => Room.Clients[1];

        public int P1Id { get; }

        public int P2Id { get; }

        public HUDDeathScreenMessage Screen { get; }

        public void Kill(RoomWorld decider, int victim, int attacker)
        {
            // The tests pass the victim's own client as the decider: the master for P1 and P2 for
            // itself. The five frames let the result reach the other client's screen.
            decider.In(() => BattleRoom.Adapter(decider, victim)!.GetOwner()!.ApplyDamage(new AttackArgs(100000f, Vector3.Zero, Vector3.UnitX, victim, attacker)));
            Room.Worlds.Frames(5);
        }

        /// <summary>
        /// Eleven seconds outlast both the respawn time of 8 and the countdown from 9, so the ship
        /// is back before the next kill.
        /// </summary>
        public void Respawn() => Room.Worlds.Run(11f);

        /// <summary>
        /// The first two lines are compared as the player reads them, without tags. The third is
        /// returned raw, so markup in the countdown would make a comparison fail.
        /// </summary>
        public (string Main, string Bottom, string Third) Lines() => Room.Master.In(() =>
            (RichText.StripTags(Screen.mainMessage!.text), RichText.StripTags(Screen.seconMessage!.text), Screen.thirdMessage!.text));

        public void Dispose() => Room.Dispose();

        private static Text Label(GameObject parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            return go.AddComponent<Text>();
        }
    }

    [Fact]
    public void The_pilots_death_names_the_killer_literally_and_counts_down_from_9_to_1_for_a_respawn_of_8()
    {
        using var b = new Battle();
        b.Kill(b.Room.Master, b.P1Id, b.P2Id);

        Assert.Equal("DESTROYED BY <SIZE=200><COLOR=RED>X", b.Lines().Main);
        Assert.Equal("0 YOU : FOE 1", b.Lines().Bottom);
        var seen = new List<string>();
        // The line is sampled once a frame and stored just when it changes, which leaves one entry
        // per number. The bound of 500 ends the loop if the countdown never does.
        for (int i = 0; i < 500 && b.Room.Master.In(() => b.Screen.CountingDown); i++)
        {
            var third = b.Lines().Third;
            if (seen.Count == 0 || seen[^1] != third)
            {
                seen.Add(third);
            }
            b.Room.Worlds.Frames(1);
        }
        // The first text, with the respawn time itself, is replaced within the same frame.
        Assert.Equal(Enumerable.Range(1, 9).Reverse().Select(n => "BACK IN " + n).ToList(), seen);
    }

    [Fact]
    public void Destroyed_twice_by_an_opponent_destroyed_once_reads_1_to_2_and_a_suicide_has_no_tally()
    {
        using var b = new Battle();
        // P1 destroys P2 once and is then destroyed twice by P2, which gives 1 on the left and 2
        // on the right.
        b.Kill(b.P2, b.P2Id, b.P1Id);
        b.Respawn();
        b.Kill(b.Room.Master, b.P1Id, b.P2Id);
        b.Respawn();
        b.Kill(b.Room.Master, b.P1Id, b.P2Id);
        Assert.Equal("1 YOU : FOE 2", b.Lines().Bottom);

        b.Respawn();
        // Victim and attacker are the same ship, so the bottom line is empty although a tally
        // against P2 exists.
        b.Kill(b.Room.Master, b.P1Id, b.P1Id);
        Assert.Equal(("SUICIDE", ""), (b.Lines().Main, b.Lines().Bottom));
    }

    [Fact]
    public void In_a_mission_room_the_death_screen_does_not_count_down()
    {
        using var b = new Battle();
        // The mode is changed as a room property and given five frames to arrive. The check on
        // RespawnIsAllowed confirms it took effect before the kill, since otherwise a missing
        // countdown would prove nothing.
        b.Room.Master.In(() => Network.SetRoomProperties(new Dictionary<string, object?> { ["gm"] = (int)GameMode.Mission }));
        b.Room.Worlds.Frames(5);
        Assert.False(b.Room.Master.In(PhotonNetworkBehaviour.RespawnIsAllowed));
        b.Kill(b.Room.Master, b.P1Id, b.P2Id);

        Assert.False(b.Room.Master.In(() => b.Screen.CountingDown));
        Assert.Equal("", b.Lines().Third);
    }

    [Fact]
    public void A_forged_kill_event_does_not_reach_the_death_screen()
    {
        using var b = new Battle();
        // P2 raises the event directly, with no damage applied to a ship, so no accepted kill
        // stands behind it.
        b.P2.In(() =>
            Network.RaiseEvent(SpaceShipNetworkBehaviour.KillEventCode, new object?[] { b.P2Id, b.P1Id, (short)5 }, EventReceivers.All));
        b.Room.Worlds.Run(0.5f);

        Assert.False(b.Room.Master.In(() => b.Screen.CountingDown));
        Assert.Equal("", b.Lines().Main);
    }
}
