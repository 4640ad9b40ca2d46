using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Rooms.Client;

namespace Velthornix.Testing;

/// <summary>
/// The shipped scenes as a player reaches them, built from the shipped content by the game's own flows on a harness
/// client: a bots-only battle from the hangar's search, a mission from the backend's offer, the first-run tutorial.
/// Each returns once the local pilot's HUD has started.
/// </summary>
public static class ShippedScenes
{
    /// <summary>A client of <paramref name="h"/> in a bots-only battle of "gameplay-scene", its HUD started.</summary>
    public static HarnessClient Battle(GameHarness h)
    {
        ArgumentNullException.ThrowIfNull(h);
        var pilot = Hangar(h);
        pilot.Run(() => Velthornix.Game.Menus.UIGameSearchWindow.Instance!.Search());
        HudStarted(h, pilot, Utilities.GAMEPLAY_SCENE);
        return pilot;
    }

    /// <summary>A client of <paramref name="h"/> in the first mission the backend offers, its HUD started; the mission is <paramref name="mission"/>.</summary>
    public static HarnessClient Mission(GameHarness h, out HttpMission mission)
    {
        ArgumentNullException.ThrowIfNull(h);
        var pilot = Hangar(h);
        HttpMissions? offered = null;
        pilot.Run(() => BackendManager.FetchMissions(null, m => offered = m));
        h.Eventually("the backend offers missions", () => offered?.missions is { Length: > 0 });
        var first = offered!.missions![0];
        bool? started = null;
        pilot.Run(() => BackendManager.MissionStart(first.id!, _ => started = false, r => started = r.success));
        h.Eventually("the backend starts the mission", () => started is not null);
        h.Check("the start is accepted", () => started == true);
        pilot.Run(() => PhotonNetworkConnector.Instance.StartMission(first, null));
        HudStarted(h, pilot, Utilities.GAMEPLAY_SCENE);
        h.Check("a mission runs", () => pilot.Read(() => MissionBase.Instance != null));
        mission = first;
        return pilot;
    }

    /// <summary>A first-start client of <paramref name="h"/> in the tutorial "training-navigation", its HUD started.</summary>
    public static HarnessClient Tutorial(GameHarness h)
    {
        ArgumentNullException.ThrowIfNull(h);
        var pilot = h.AddClient(firstStart: true);
        HudStarted(h, pilot, Utilities.TRAINING_SCENE);
        return pilot;
    }

    /// <summary>
    /// A copy of the shipped template <paramref name="asset"/> of <paramref name="bundle"/>, built in the current world
    /// from the content build's built-in resources as the game builds it.
    /// </summary>
    public static GameObject Template(string bundle, string asset)
    {
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        var template = AssetBundlesResources.Load<TemplateAsset>(bundle, asset)
            ?? throw new InvalidOperationException($"The content has no template {bundle}/{asset}.");
        return MapTemplates.Build(template);
    }

    /// <summary>Steps until the client shows <paramref name="scene"/> with the HUD started for its local ship.</summary>
    public static void HudStarted(GameHarness h, HarnessClient pilot, string scene)
    {
        ArgumentNullException.ThrowIfNull(h);
        ArgumentNullException.ThrowIfNull(pilot);
        h.Eventually($"'{scene}' shows with the pilot's HUD started", () =>
        {
            pilot.AnswerGuestDialog();
            return pilot.Read(() => SceneManager.GetActiveScene().name == scene
                && HUDController.Instance is { } hud && hud && hud.spaceShip != null && hud.IsOn);
        }, detail: pilot.Describe);
    }

    private static HarnessClient Hangar(GameHarness h)
    {
        var pilot = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", pilot);
        h.Eventually("the hangar connected the room service", () => pilot.Network.connectionState == ClientState.ConnectedToMaster);
        return pilot;
    }
}
