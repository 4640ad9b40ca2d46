/*
 * Drives the battle scoreboard, the mission task list and the kill feed through running games with
 * one or two pilots. The tests act inside a pilot's world with Run, let frames pass through the
 * harness, and read the outcome with Read; localized terms, ids and feed lines captured in one
 * step are compared in later ones. Order matters: in the first test the kill, crash and leave
 * build on the room and ships set up before them, and in the won-round test the real victory must
 * come before the further end states are applied to newer tables.
 */
using System.Globalization;
using System.Numerics;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Input;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Networking;
using Velthornix.Engine.UI;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;
using Color = Velthornix.Engine.Maths.Color;

namespace Velthornix.Game.Tests.Wiring;

/// <summary>
/// The shipped battle's scoreboard and kill feed as pilots meet them: opened from the HUD's button, Tab and Escape;
/// both teams' rows sorted and refreshed in place; the end of the round with its header, tip, tone and leave; the
/// mission's task list; and the feed's kill, suicide, join and leave lines, each gone after its animation.
/// </summary>
public sealed class ShippedScoreboardTests
{
    /// <summary>
    /// Looked up on each call, because a newly built table takes over Instance. Call it only once a
    /// table exists, which WaitForTable ensures.
    /// </summary>
    private static UIBattleResultsTable Table() => UIBattleResultsTable.Instance!;

    private static string Term(string term) => LocalizationManager.GetTermTranslation(term);

    /// <summary>
    /// A stroke takes two frames: the key goes down, one frame lets the HUD react, then the key is
    /// released and a second frame runs. Without the release the key would still be held at the
    /// next stroke.
    /// </summary>
    private static void Press(GameHarness h, HarnessClient pilot, KeyCode key)
    {
        pilot.Run(() =>
        {
            // The input state is found through the current world, so this must run inside
            // pilot.Run to reach that pilot's keys and not another's.
            var input = InputState.For(EngineWorld.Current);
            input.BeginFrame();
            input.SetKey(key, true, pressed: true);
        });
        h.Steps.RunFrames(1);
        pilot.Run(() =>
        {
            var input = InputState.For(EngineWorld.Current);
            input.BeginFrame();
            input.SetKey(key, false);
        });
        h.Steps.RunFrames(1);
    }

    /// <summary>
    /// Single makes the test fail if the HUD has no button of this name or more than one.
    /// </summary>
    private static void PressBattleMenu() =>
        HUDController.Instance!.GetComponentsInChildren<Button>().Single(b => b.name == "BattleMenu").Press();

    /// <summary>
    /// Queried anew each time, because lines are added and remove themselves while the test runs.
    /// It needs a living HUD, so it cannot be used once the rig has gone.
    /// </summary>
    private static UIKillLogText2[] FeedLines() =>
        HUDController.Instance!.GetComponentInChildren<UIKillLogController>()!.GetComponentsInChildren<UIKillLogText2>();

    /// <summary>
    /// The bare test of s drops null and destroyed ships before their team is read.
    /// </summary>
    private static List<SpaceShipNetworkBehaviour> Team(Team team) =>
        SpaceShipNetworkBehaviour.AllShips.Where(s => s && s.GetTeam() == team).ToList();

    /// <summary>
    /// The table shows either its mission or its online content, so the active one tells that it
    /// has recognised the mode of the round.
    /// </summary>
    private static void WaitForTable(GameHarness h, HarnessClient pilot, GameMode mode) =>
        h.Eventually("the scoreboard has found the round", () => pilot.Read(() =>
            UIBattleResultsTable.Instance is { } t && (mode == GameMode.Mission ? t.mMissionContent! : t.mOnlineContent!).activeSelf));

    /// <summary>
    /// Gives the nickname followed by the localized ship name in brackets, such as "Ann (Scout)".
    /// The feed's lines are matched against this whole text.
    /// </summary>
    private static string ShipText(SpaceShipNetworkBehaviour ship) =>
        BattleNames.Nickname(ship.GetNickName()) + " (" + Utilities.ItemNameToLocalizedName(Velthornix.Game.Backend.BackendManager.GetShip(ship.GetShipSet().shipId).name!) + ")";

    [Fact]
    public async Task Two_pilots_and_bots_the_table_sorts_refreshes_in_place_rebuilds_on_a_new_set_and_the_feed_tells_joins_kills_and_leaves()
    {
        await using var h = await GameHarness.StartAsync();
        var a = h.AddClient();
        var b = h.AddClient();
        h.ReachHangar("both pilots reach the hangar", a, b);
        foreach (var c in new[] { a, b })
        {
            // The room service must be connected before the search below, and the profile is
            // refreshed only after the experience has been set, so both pilots qualify for a
            // shared room.
            h.Eventually($"{c.Name}'s hangar connected the room service", () => c.Network.connectionState == ClientState.ConnectedToMaster);
            h.SetPilot(c, Utilities.SharedRoomsExperience);
            h.RefreshProfile($"{c.Name} flies in shared rooms", c);
        }
        // The first pilot is brought all the way into the battle before the second searches, so
        // the first one's feed is already up to report the join.
        a.Run(() => UIGameSearchWindow.Instance!.Search());
        ShippedScenes.HudStarted(h, a, Utilities.GAMEPLAY_SCENE);
        WaitForTable(h, a, GameMode.OnlineMatch);
        // The name and the term are read before the second pilot searches, so the polling below
        // has fixed values to compare with.
        string bNick = b.Read(() => Network.nickName);
        string joined = a.Read(() => Term("joined-to-battle").ToLowerInvariant());
        b.Run(() => UIGameSearchWindow.Instance!.Search());
        h.Eventually("the first pilot's feed tells of the join, the name in white and no second name", () => a.Read(() =>
            FeedLines().Any(l => l.actionText!.text == joined && l.playerText1!.text == BattleNames.Nickname(bNick)
                && l.playerText1.color == Color.white && !l.playerText2!.gameObject.activeSelf)), TimeSpan.FromSeconds(5),
            () => a.Read(() => string.Join(" | ", FeedLines().Select(l => $"{l.playerText1!.text} {l.actionText!.text} {l.playerText2!.text}"))));
        ShippedScenes.HudStarted(h, b, Utilities.GAMEPLAY_SCENE);
        // The later steps act on the second pilot's ship from the first one's world, which only
        // works if both share a room.
        h.Check("both pilots fly in one room", () => a.Read(() => Network.room!.Name) == b.Read(() => Network.room!.Name));

        // A markup nickname shows literally.
        b.Run(() => SpaceShipNetworkBehaviour.Local!.SetName("<b>Bold</b>"));
        // The name is set in one world and read in another, so the first pilot must wait for it
        // before the rows are checked.
        h.Eventually("the markup name reaches the first pilot", () => a.Read(() => SpaceShipNetworkBehaviour.AllShips.Any(s => s && s.GetNickName() == "<b>Bold</b>")));

        // A (2, 10), B (2, 40), C (5, 0) among the allies; the rest below them. Opened by the HUD's button.
        SpaceShipNetworkBehaviour[] abc = [];
        a.Run(() =>
        {
            // Only the pilot's own ship and the bots it controls are given scores. At least three
            // are needed for the sorting cases below.
            var allies = Team(SpaceShipNetworkBehaviour.Local!.GetTeam()).Where(s => s.isLocalPlayer || s.IsBotUnderMyControl()).ToList();
            Assert.True(allies.Count >= 3, $"{allies.Count} allies");
            foreach (var s in allies)
            {
                (s.kills, s.deaths, s.points) = (0, 0, -1000);
            }
            abc = [allies[0], allies[1], allies[2]];
            (abc[0].kills, abc[0].points) = (2, 10);
            (abc[1].kills, abc[1].points) = (2, 40);
            (abc[2].kills, abc[2].points) = (5, 0);
            // The recalculation comes after the scores are set, so the order checked next is based
            // on them and not on the values the table opened with.
            PressBattleMenu();
            Table().RecalculateTable();
        });
        a.Run(() =>
        {
            var t = Table();
            Assert.True(t.m_isOpen);
            var rows = t.alliesTableList!;
            Assert.Equal(Team(SpaceShipNetworkBehaviour.Local!.GetTeam()).Count, rows.Count);
            // Kills decide first and points break ties: C leads with 5 kills, and of B and A,
            // level at 2, B's 40 points beat A's 10.
            Assert.Equal([abc[2], abc[1], abc[0]], rows.Take(3).Select(r => r.photonPlayer!));
            Assert.Equal(["1", "2", "3"], rows.Take(3).Select(r => r.Number!.text));
            // The enum is written in full because the helper method named Team hides it inside
            // this class.
            var enemyTeam = SpaceShipNetworkBehaviour.Local.GetTeam() == Velthornix.Game.Match.Team.blue ? Velthornix.Game.Match.Team.red : Velthornix.Game.Match.Team.blue;
            Assert.Equal(Team(enemyTeam).Count, t.enemiesTableList!.Count);
            var local = rows.Concat(t.enemiesTableList).Single(r => r.photonPlayer!.isLocalPlayer);
            // The pilot's own row is marked by colour tags around the name, and the search covers
            // both lists so that it does not depend on the side.
            Assert.Equal("<color=#00D2FF>" + BattleNames.Nickname(local.photonPlayer!.GetNickName()) + "</color>", local.player!.text);
            var bold = rows.Concat(t.enemiesTableList).Single(r => r.photonPlayer!.GetNickName() == "<b>Bold</b>");
            // A zero-width space after each "<" stops the text engine from reading a tag, so the
            // brackets appear as typed.
            Assert.Equal("<" + RichText.ZeroWidthSpace + "b>Bold<" + RichText.ZeroWidthSpace + "/b>", bold.player!.text);

            // A reaches 6 kills: order and numbers stay, the texts follow; 3/1 and 0/0 show their efficiency.
            abc[0].kills = 6;
            (abc[1].kills, abc[1].deaths) = (3, 1);
            (abc[2].kills, abc[2].deaths) = (0, 0);
        });
        // The open table refreshes its texts as frames pass; no recalculation is asked for, so the
        // order must not move.
        h.Steps.RunFrames(2);
        a.Run(() =>
        {
            var rows = Table().alliesTableList!;
            // A now has the most kills and still stands third, which shows that the refresh
            // rewrites texts without sorting the rows.
            Assert.Equal([abc[2], abc[1], abc[0]], rows.Take(3).Select(r => r.photonPlayer!));
            Assert.Equal("3", rows[2].Number!.text);
            Assert.StartsWith("6/", rows[2].killsDeaths!.text, StringComparison.Ordinal);
            // Efficiency is kills over kills plus deaths: 3 / (3 + 1) gives 75%, and the same 0.75
            // sets the colour between red and green.
            Assert.Equal(("3/1", "75%"), (rows[1].killsDeaths!.text, rows[1].eff!.text));
            Assert.Equal(Color.Lerp(Color.red, Color.green, 0.75f), rows[1].eff!.color);
            // With no kills and no deaths the divisor would be zero; the row must read 0%, in the
            // red of the scale's lower end.
            Assert.Equal(("0/0", "0%"), (rows[0].killsDeaths!.text, rows[0].eff!.text));
            Assert.Equal(Color.red, rows[0].eff!.color);

            // The same ships in another order keep their rows; a fourth ship, or one ship for another, rebuilds.
            var t = Table();
            // Takes a ship from either team that is not among the three, so a fourth one is found
            // even if the allies number just three.
            var extra = Team(SpaceShipNetworkBehaviour.Local!.GetTeam()).Concat(t.enemiesTableList!.Select(r => r.photonPlayer!)).First(s => !abc.Contains(s));
            var kept = t.CreateTableRow([abc[0], abc[1], abc[2]], null, t.taskRectTransform);
            // The copy is needed because CreateTableRow changes the list it is given; comparing
            // that list with itself would prove nothing.
            var first = kept.ToList();
            // The same three ships in another order are no new set, so the same list comes back
            // with its rows untouched and in their earlier order.
            Assert.Same(kept, t.CreateTableRow([abc[2], abc[0], abc[1]], kept, t.taskRectTransform));
            Assert.Equal(first, kept);
            extra.kills = 9;
            // A fourth ship changes the set, so the rows are built again and sorted: extra has 9
            // kills, A 6, B 3 and C 0.
            t.CreateTableRow([abc[0], abc[1], abc[2], extra], kept, t.taskRectTransform);
            Assert.Equal([extra, abc[0], abc[1], abc[2]], kept.Select(r => r.photonPlayer!));
            // None of the earlier row objects may survive a rebuild.
            Assert.DoesNotContain(kept, first.Contains);
            t.CreateTableRow([abc[0], extra, abc[2]], kept, t.taskRectTransform);
            Assert.Equal([extra, abc[0], abc[2]], kept.Select(r => r.photonPlayer!));
            // The count stays at three while B takes the place of extra, so this case fails if
            // only the number of ships is compared.
            t.CreateTableRow([abc[0], abc[1], abc[2]], kept, t.taskRectTransform);
            Assert.Equal([abc[0], abc[1], abc[2]], kept.Select(r => r.photonPlayer!));
            t.CreateTableRow([], kept, t.taskRectTransform);
        });

        // Tab closes it through the HUD's keys, Escape opens it again.
        Press(h, a, KeyCode.Tab);
        h.Check("Tab closes the scoreboard", () => a.Read(() => !Table().m_isOpen));
        Press(h, a, KeyCode.Escape);
        h.Check("Escape opens it", () => a.Read(() => Table().m_isOpen));
        // The open flag changes at once but the content object may become active some frames
        // later, hence the wait.
        h.Eventually("the open scoreboard shows", () => a.Read(() => Table().transform.GetChild(0).gameObject.activeSelf));

        // The first pilot destroys an enemy bot, then crashes.
        string destroyed = a.Read(() => Term("destroyed-by").ToLowerInvariant());
        // The id and both texts are taken while the ships are alive, so the expected line does not
        // depend on what happens to them afterwards. The bot must be under this pilot's control,
        // because the damage is applied from this world.
        var (botId, botText, localText) = a.Read(() =>
        {
            var local = SpaceShipNetworkBehaviour.Local!;
            var bot = SpaceShipNetworkBehaviour.AllShips.First(s => s && s.IsBotUnderMyControl() && s.GetTeam() != local.GetTeam() && !s.GetOwner()!.IsDeath());
            return (bot.GetNetworkId(), ShipText(bot), ShipText(local));
        });
        a.Run(() =>
        {
            int me = SpaceShipNetworkBehaviour.Local!.GetNetworkId();
            // The victim's id comes first and the attacker's second, and the damage is large
            // enough to destroy the bot in one hit.
            PhotonUtilities.FindLocalObject(botId)!.GetOwner()!.ApplyDamage(new AttackArgs(1e6f, Vector3.Zero, Vector3.UnitZ, botId, me));
        });
        UIKillLogText2? killLine = null;
        h.Eventually("the feed tells of the kill: the enemy victim in red, the pilot in green", () => a.Read(() =>
        {
            // The found line is kept in a variable outside the closure so that its removal can be
            // checked at the end.
            killLine = FeedLines().FirstOrDefault(l => l.playerText1!.text == botText && l.actionText!.text == destroyed
                && l.playerText1.color == Color.red && l.playerText2!.gameObject.activeSelf && l.playerText2.text == localText && l.playerText2.color == Color.green);
            return killLine != null;
        }), TimeSpan.FromSeconds(3), () => a.Read(() => $"round {PhotonNetworkBehaviour.Instance?.GetState()} ctrl {PhotonUtilities.FindLocalObject(botId)?.photonView?.controllerActorNr} bot dead {PhotonUtilities.FindLocalObject(botId)?.GetOwner()?.IsDeath()} deaths {PhotonUtilities.FindLocalObject(botId)?.deaths} feed {HUDController.Instance!.GetComponentInChildren<UIKillLogController>(true)?.isActiveAndEnabled} " + string.Join(" | ", FeedLines().Select(l => $"{l.playerText1!.text} {l.actionText!.text} {l.playerText2!.text}"))));

        // The crash line puts everything in its action text: the term with the nickname filled in,
        // then the ship's bracketed part cut from localText. Cutting at the last " (" means that
        // "Ann (Scout)" gives " (Scout)" even if the nickname itself contains a bracket.
        string crashed = a.Read(() => string.Format(CultureInfo.InvariantCulture, Term("player-was-sucided"), BattleNames.Nickname(SpaceShipNetworkBehaviour.Local!.GetNickName()))
            + localText[localText.LastIndexOf(" (", StringComparison.Ordinal)..]);
        a.Run(() =>
        {
            var local = SpaceShipNetworkBehaviour.Local!;
            // Victim and attacker are the same ship here, which is what makes the feed treat the
            // death as a crash.
            local.GetOwner()!.ApplyDamage(new AttackArgs(1e6f, Vector3.Zero, Vector3.UnitZ, local.GetNetworkId(), local.GetNetworkId()));
        });
        UIKillLogText2? suicideLine = null;
        h.Eventually("the feed tells of the crash with no first and no second name", () => a.Read(() =>
        {
            suicideLine = FeedLines().FirstOrDefault(l => l.actionText!.text == crashed && l.playerText1!.text.Length == 0 && !l.playerText2!.gameObject.activeSelf);
            return suicideLine != null;
        }), TimeSpan.FromSeconds(3), () => a.Read(() => string.Join(" | ", FeedLines().Select(l => $"{l.playerText1!.text} {l.actionText!.text} {l.playerText2!.text}"))));

        // A forged kill of the second pilot's living ship adds nothing.
        int bId = b.Read(() => SpaceShipNetworkBehaviour.Local!.GetNetworkId());
        // The event is raised directly, with no damage behind it, and reaches both pilots, so each
        // feed must compare the claim with the ship's real state.
        a.Run(() => Network.RaiseEvent(SpaceShipNetworkBehaviour.KillEventCode, new object?[] { SpaceShipNetworkBehaviour.Local!.GetNetworkId(), bId, (short)5 }, EventReceivers.All));
        string bShip = a.Read(() => ShipText(PhotonUtilities.FindLocalObject(bId)!));
        // An absence cannot be waited for, so the event gets a fixed 20 frames to arrive before
        // both feeds are checked.
        h.Steps.RunFrames(20);
        h.Check("a forged kill adds no line", () => a.Read(() => !FeedLines().Any(l => l.playerText1!.text == bShip)) && b.Read(() => !FeedLines().Any(l => l.playerText1!.text == bShip)));

        // The second pilot leaves.
        string left = a.Read(() => Term("left-the-battle").ToLowerInvariant());
        b.Run(() => PhotonNetworkConnector.Existing!.LeaveGame());
        UIKillLogText2? leaveLine = null;
        // Matched by the action text alone, since the name shown may differ from the markup name
        // set earlier; the next check looks at the name itself.
        h.Eventually("the feed tells of the leave", () => a.Read(() =>
        {
            leaveLine = FeedLines().FirstOrDefault(l => l.actionText!.text == left);
            return leaveLine != null;
        }), TimeSpan.FromSeconds(5));
        h.Check("the leaving pilot's name is the room's name, shown literally", () => a.Read(() => leaveLine!.playerText1!.text.Length > 0 && !leaveLine.playerText1.text.Contains("<b>", StringComparison.Ordinal)));

        // Every line removes itself once its animation has played.
        h.Steps.RunFrames((int)MathF.Ceiling(HUDCanvasBuilder.FeedLineSeconds / GameHarness.FrameSeconds) + 5);
        // The references are still held, but an engine object tests as false once destroyed, so
        // each term is true only when that line has really been removed.
        h.Check("the lines are gone after their animation", () => a.Read(() => !killLine! && !suicideLine! && !leaveLine!));
    }

    /// <summary>
    /// Each row holds the state, the header's term, the header's colour and the tip's term. An
    /// empty term means that the text must stay empty. Victory is absent because the test reaches
    /// it through a real round.
    /// </summary>
    public static TheoryData<GamePlayState, string, string, string> OtherEnds => new()
    {
        { GamePlayState.Defeat, "defeat", "red", "defeat-tip" },
        { GamePlayState.Tie, "tie", "white", "defeat-tip" },
        { (GamePlayState)7, "", "white", "" },
    };

    [Fact]
    public async Task A_won_round_turns_the_table_into_the_result_that_only_HideForce_closes_and_leaving_once_goes_home()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = ShippedScenes.Battle(h);
        WaitForTable(h, pilot, GameMode.OnlineMatch);
        // The whole winning score is given to the pilot's team in one call, so the round ends
        // without being played out.
        pilot.Run(() => PhotonNetworkBehaviour.Instance!.AddTeamPoint(SpaceShipNetworkBehaviour.Local!.GetTeam(), PhotonNetworkBehaviour.PointsToWin));
        h.Eventually("the round ends in a victory", () => pilot.Read(() => Table().m_cantControl));
        h.Check("the header reads the victory in green with the win tip", () => pilot.Read(() =>
            Table().mHeader!.text == Term("victory").ToUpperInvariant() && Table().mHeader!.color == Color.green && Table().mTipMessage!.text == Term("win-tip")));
        // From here on the HUD no longer exists, so helpers that go through HUDController cannot
        // be used; the table is still reached through its own instance.
        h.Eventually("behind the fade the rig goes, the death camera draws and the result shows", () => pilot.Read(() =>
            HUDController.Instance == null && Velthornix.Game.Presentation.Cameras.HandheldCameraController.Instance!.gameObject.activeInHierarchy
            && Table().m_isOpen && Table().transform.GetChild(0).gameObject.activeSelf), TimeSpan.FromSeconds(3));
        h.Check("the victory tone plays", () => pilot.Audio.Of(BattleResultsBuilder.WinSound).Any() && !pilot.Audio.Of(BattleResultsBuilder.DefeatSound).Any());
        h.Check("only the leave button is live", () => pilot.Read(() => Table().leftBattle!.interactable && !Table().violation!.interactable && !Table().close!.interactable));
        h.Check("the leave button carries its marker and nothing else does", () => pilot.Read(() =>
            Table().leftBattle!.GetComponent<UILeaveGameButton>() != null && Table().close!.GetComponent<UILeaveGameButton>() == null));
        // The expected text is computed in the same read as the shown one, so the countdown cannot
        // move on between the two.
        h.Eventually("the countdown shows the whole seconds left", () => pilot.Read(() => Table().mMessage!.text == string.Format(CultureInfo.InvariantCulture,
            Term("exit-from-battle"), UIBattleResultsTable.LeaveSeconds(PhotonNetworkBehaviour.Instance!.GetBattleLeaveTimeRemained()))));

        // The table is open at this point, so either call would close it if it still worked as a
        // toggle.
        Press(h, pilot, KeyCode.Escape);
        pilot.Run(() => Table().Open());
        h.Check("after the end Escape and the battle-menu call change nothing", () => pilot.Read(() => Table().m_isOpen));
        pilot.Run(() => Table().HideForce());
        h.Check("HideForce closes it", () => pilot.Read(() => !Table().m_isOpen));

        // Another end on a newer table: the newest is the world's table, with its own header, colour, tip and tone.
        foreach (var row in OtherEnds)
        {
            // The theory data is walked by hand so that all the end states share one running
            // battle; its rows hold plain objects, hence the casts.
            var (state, header, colour, tip) = ((GamePlayState)row[0], (string)row[1], (string)row[2], (string)row[3]);
            // Earlier passes have already played this tone, so the count before the change is
            // needed to show that exactly one more follows.
            int defeats = pilot.Audio.Of(BattleResultsBuilder.DefeatSound).Count();
            UIBattleResultsTable? newer = null;
            pilot.Run(() => newer = BattleResultsBuilder.Build());
            // The new table needs a few frames to start before it is given a state.
            h.Steps.RunFrames(2);
            pilot.Run(() =>
            {
                Assert.Same(newer, UIBattleResultsTable.Instance);
                // The state is handed over directly, because the real round has already ended in
                // victory and cannot end again.
                newer!.OnRoundStateChanged(state);
                // An empty term is compared with an empty text and not looked up, so a translation
                // fallback cannot affect the result.
                Assert.Equal(header.Length == 0 ? "" : Term(header).ToUpperInvariant(), newer.mHeader!.text);
                Assert.Equal(colour == "red" ? Color.red : Color.white, newer.mHeader.color);
                Assert.Equal(tip.Length == 0 ? "" : Term(tip), newer.mTipMessage!.text);
            });
            h.Eventually($"{state}: the defeat tone plays and the result shows", () => pilot.Read(() => newer!.m_isOpen)
                && pilot.Audio.Of(BattleResultsBuilder.DefeatSound).Count() == defeats + 1, TimeSpan.FromSeconds(3));
        }

        // The handler is attached before leaving, so no departure can be missed.
        int leaves = 0;
        pilot.Run(() => Network.LeftRoom += () => leaves++);
        pilot.Run(() =>
        {
            // Both calls come in the same run, before the first leave can finish; the second must
            // not start another one.
            Table().LeaveGame([]);
            Table().LeaveGame([]);
        });
        h.Eventually("the leave takes the pilot back to the hangar", () => pilot.InHangar, TimeSpan.FromSeconds(15), pilot.Describe);
        h.Check("the room was left once", () => leaves == 1);
    }

    [Fact]
    public async Task In_a_mission_the_table_lists_the_tasks_under_the_mission_header_marking_the_current_one_and_refreshes_them_in_place()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = ShippedScenes.Mission(h, out _);
        WaitForTable(h, pilot, GameMode.Mission);
        pilot.Run(PressBattleMenu);
        // The opened table gets two frames to fill in its entries before they are read.
        h.Steps.RunFrames(2);
        UIMissionTaskInfo[] first = [];
        pilot.Run(() =>
        {
            var t = Table();
            var mission = MissionBase.Instance!;
            Assert.False(t.mOnlineContent!.activeSelf);
            // The upper-casing covers the colour tags as well as the words, so the expected header
            // contains "<COLOR=ORANGE>".
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, Term("mission-list"), "<color=orange>", mission.LocalizedName, "</color>").ToUpperInvariant(), t.mHeader!.text);
            Assert.Equal(mission.TaskList.Count, t.taskList.Count);
            // With no tasks the loop below would pass without checking anything.
            Assert.NotEmpty(t.taskList);
            for (int i = 0; i < t.taskList.Count; i++)
            {
                var entry = t.taskList[i];
                bool current = i == mission.CurrentTaskIndex;
                bool done = mission.TaskList[i].IsCompleted();
                // Task indexes start at zero and the numbers shown at one, so task 0 reads "1 - "
                // followed by its description.
                Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture) + " - " + mission.GetTaskDescription(i), entry.description!.text);
                Assert.Equal(current, entry.selection!.enabled);
                Assert.Equal(current ? Color.white : UIMissionTaskInfo.OtherTaskColor, entry.description.color);
                Assert.Same(done ? entry.completedIcon : entry.inProgressIcon, entry.checkmark!.sprite);
                // Needed besides the comparison above, which would also pass if both the icon and
                // the shown sprite were null.
                Assert.NotNull(entry.checkmark.sprite);
                Assert.Equal(done ? Color.green : Color.red, entry.checkmark.color);
            }
            // A copy, so that the later comparison is with these entry objects and not with the
            // table's live list.
            first = [.. t.taskList];
        });
        h.Steps.RunFrames(10);
        // If the number of tasks has changed in the meantime, new entries are allowed and the
        // check passes; otherwise the entries must be the same ones in the same order.
        h.Check("the entries are refreshed in place while the task count stays", () => pilot.Read(() =>
            Table().taskList.Count != first.Length || Table().taskList.SequenceEqual(first)));
    }
}
