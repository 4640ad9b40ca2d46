/*
 * Takes one pilot through a whole trip in a single test, so each stage starts from the state the
 * one before left behind. Static game state is read through client.Read and changed through
 * client.Run, while h.Eventually waits for a condition and h.Steps.Run lets a fixed time pass. Bar
 * and Profile fetch their texts afresh at each call, so the same comparison serves before the
 * profile change, after it and after the battle. HangarHub.LaunchCount marks the progress: it
 * stays at 1 through refreshes and panel changes and reads 2 once the round has led back to the
 * hangar.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Hangar;
using Velthornix.Game.Match;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using Velthornix.Rooms.Client;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Tests.Hangar;

/// <summary>
/// The hangar scene as the game reaches it, against the real services: the top bar, the camera's default view, BATTLE
/// into a round and the round's end back to the hangar, which then reports the battle the server recorded.
/// </summary>
public sealed class HangarSceneFlowTests
{
    [Fact]
    public async Task Battle_goes_into_a_round_whose_end_brings_the_pilot_back_to_a_hangar_that_reports_the_recorded_battle()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        h.Eventually("the first refresh has completed and the room service is connected", () => client.Read(() =>
            UIBattleButton.Instance is { dataReady: true } && HangarShipBuilder.loadedShip is not null)
            && client.Network.connectionState == ClientState.ConnectedToMaster, detail: client.Describe);

        // The top bar shows the profile, and again after the outfitting refresh built from a changed profile.
        string Bar() => client.Read(() => EngineObject.FindObjectsOfType<UICharacterPanel>() is [var bar]
            ? string.Join(" | ", bar.nameLabel!.text, bar.rankLabel!.text, bar.crLabel!.text, bar.cryLabel!.text) : "no bar");
        // Builds the expected text from the user record in the order Bar uses: name, rank by
        // experience, credits, crystallit.
        string Profile() => client.Read(() =>
        {
            var user = UserManager.Instance!.userInfo;
            return string.Join(" | ", BattleNames.Nickname(user.name), BackendManager.GetRank(user.exp).name,
                Utilities.ToCurrencyString(user.credits), Utilities.ToCurrencyString(user.crystallit));
        });
        // The bar is compared only once the count-up time has run out, with half a second to
        // spare.
        h.Steps.Run(HangarCharacterBuilder.CountUp + 0.5f);
        Assert.Equal(Profile(), Bar());
        h.SetPilot(client, 8000, credits: 123456, crystallit: 789);
        bool done = false;
        // The fetch comes first, so that the outfitting refresh runs on the new credits and not on
        // the profile loaded earlier.
        client.Run(() => BackendManager.FetchCharacter(null, _ => HangarHub.UpdateForOutfitting(() => done = true)));
        h.Eventually("the outfitting refresh calls back", () => done, detail: client.Describe);
        h.Steps.Run(HangarCharacterBuilder.CountUp + 0.5f);
        Assert.Equal(Profile(), Bar());
        // 123456 credits show as 123 456; a no-break space between the groups becomes a plain one
        // before the search. This pins the new value itself, which Bar matching Profile alone
        // would not.
        Assert.Contains("123 456", Bar().Replace('\u00A0', ' '), StringComparison.Ordinal);

        // The camera's default view is applied again by the main panel, not by later refreshes.
        var rig = client.Read(() => HangarCamera.Instance!);
        // Moves the root to look point 2, away from the default view, so a refresh that reset the
        // camera would show as a changed root position.
        client.Run(rig.ShipsCamera);
        done = false;
        client.Run(() => HangarHub.UpdateHangarInfo(() => done = true, 0f, false));
        h.Eventually("a window's refresh calls back", () => done, detail: client.Describe);
        h.Steps.Run(1f);
        Assert.Equal(client.Read(() => rig.lookPoints[2]!.transform.position), client.Read(() => rig.rootPosition));
        client.Run(() => UIPanelsBehaviour.Instance!.OpenMainPanel());
        Assert.NotEqual(client.Read(() => rig.lookPoints[2]!.transform.position), client.Read(() => rig.rootPosition));
        Assert.Equal(1, client.Read(() => HangarHub.LaunchCount));

        client.Run(() =>
        {
            // The shortest round, ended by its clock, and a quick way back.
            RemoteSettingsVariables.GameplayRoundTime = 0;
            RemoteSettingsVariables.GameplayTeamPointsToWin = 100;
            RemoteSettingsVariables.GameplayGameplayAutoleaveTime = 1;
        });
        var recordedBefore = h.Pilot(client).Battles.Count;
        Assert.True(client.Read(() => UIBattleButton.Instance!.Press()), "BATTLE can't be pressed");
        h.Eventually("BATTLE reaches the battle scene", () => client.Read(() =>
            SceneManager.GetActiveScene().name == Utilities.GAMEPLAY_SCENE && PhotonNetworkBehaviour.Instance is { mGameIsStarted: true }),
            detail: client.Describe);
        // The scene's name is not enough here: the count passes 1 only when the hangar has started
        // again.
        h.Eventually("the round's end brings the pilot back to the hangar", () => client.Read(() =>
            SceneManager.GetActiveScene().name == Utilities.MENU_SCENE && HangarHub.LaunchCount > 1),
            within: TimeSpan.FromMinutes(3), detail: client.Describe);

        // The second start waits 3 s before its refresh, under the processing overlay.
        Assert.Equal(2, client.Read(() => HangarHub.LaunchCount));
        Assert.Null(client.Read(() => HangarHub.lastBattle));
        Assert.False(client.Read(() => UIBattleButton.Instance!.dataReady));
        // Two of the three seconds pass, so the button must still be without data and the overlay
        // fully opaque.
        h.Steps.Run(2f);
        Assert.False(client.Read(() => UIBattleButton.Instance!.dataReady), "the second start did not wait");
        Assert.True(client.Read(() => UIGlobalOverlayProcessing.Instance!.alpha) == 1f, "the overlay is not up during the wait");
        h.Eventually("the second start's refresh completes", () => client.Read(() => UIBattleButton.Instance!.dataReady), detail: client.Describe);

        var recorded = h.Pilot(client).Battles;
        Assert.True(recorded.Count > recordedBefore, "the battle server recorded no battle");
        // The entry at index 0 is the one expected both as the reported battle and as the stored
        // key.
        Assert.Equal(recorded[0].Id, client.Read(() => HangarHub.lastBattle?._id));
        Assert.Equal(recorded[0].Id, client.Preferences.GetString(HangarHub.LastBattleKey, ""));
        h.Steps.Run(HangarCharacterBuilder.CountUp + 0.5f);
        // Profile reads the user again, so whatever the battle changed in experience or credits is
        // expected in the bar too.
        Assert.Equal(Profile(), Bar());
    }
}
