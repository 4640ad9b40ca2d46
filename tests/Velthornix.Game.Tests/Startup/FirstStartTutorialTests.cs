/*
 * Runs a whole first start of a client against services with a fresh data directory and checks
 * that it ends in the tutorial. The harness starts the services, then a client marked as a first
 * start, and the checks read the client's state through it. The order matters: the settings are
 * checked first, since the diversion rests on the built-in default being on.
 */
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup;

namespace Velthornix.Game.Tests.Startup;

/// <summary>The first-run tutorial as the local services serve it from a fresh data directory.</summary>
public sealed class FirstStartTutorialTests
{
    [Fact]
    public async Task A_fresh_data_directory_serves_the_tutorial_on_and_a_first_start_diverts_to_it_in_an_offline_room()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = h.AddClient(firstStart: true);
        h.Check("the fresh settings name no key, so the built-in default (on) holds",
            () => h.RemoteSettingsJson.Trim() == "{}" && pilot.Read(() => RemoteSettingsVariables.Tutorial), () => h.RemoteSettingsJson);

        h.Eventually("the first start loads the tutorial", () => pilot.Read(() => Engine.Scenes.SceneManager.GetActiveScene().name == Utilities.TRAINING_SCENE),
            detail: pilot.Describe);
        // The stored key is what keeps a later start from offering the tutorial again.
        h.Check("it was offered once, in a hidden offline room for one", () => pilot.Read(() =>
            pilot.Preferences.GetString(StartingManager.TutorialKey, "") == "true" && Network.offlineMode
            && Network.room is { IsVisible: false, MaxPlayers: 1 }), pilot.Describe);
        // The event name ends in a blank, which is part of the name.
        h.Check("the chain stopped before signing in", () => !pilot.Analytics.Contains("Authentication") && pilot.Analytics.Contains("Play Tutorial "),
            pilot.Describe);
    }
}
