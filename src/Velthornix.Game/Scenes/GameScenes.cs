using Velthornix.Engine.Assets;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Scenes;

/// <summary>Every named scene of the game, registered together with the physics layers of the world they run in.</summary>
public static class GameScenes
{
    /// <summary>
    /// Sets the current world's physics layers and collision matrix to the game's (<see cref="GameLayers"/>) and registers
    /// the first scene, "init", "start-screen", "training-navigation", "hangar", "gameplay-scene" and the content views "ship-lineup" and "weapons-range", and the dormant "legacy-main-menu", "legacy-windows" and "legacy-outfitting" in it: every world
    /// that runs the game is composed through here.
    /// </summary>
    public static void RegisterAll()
    {
        GameLayers.Apply(EngineWorld.Current);
        // Networked ships and crates come from the asset bundles once they are open.
        AssetBundleManager.PoolInstaller = AssetBundlePhotonPool.Installer;
        // Mission starts look their scenario's map up in the content.
        PhotonNetworkConnector.ScenarioMaps ??= MissionScenario.MapOf;
        // Materials name their textures by content path: the open bundles, else the built-in resources.
        TextureLookup.resolver = static path => ContentAssetResolver.Instance.Resolve(path, typeof(Texture2D)) as Texture2D;
        RegisterScenes();
    }

    /// <summary>Registers the game's scene builders in the current world, and nothing else (for listing their names).</summary>
    public static void RegisterScenes()
    {
        FirstSceneBuilder.Register();
        InitSceneBuilder.Register();
        StartScreenBuilder.Register();
        TrainingSceneBuilder.Register();
        HangarSceneBuilder.Register();
        GameplaySceneBuilder.Register();
        ShipLineupSceneBuilder.Register();
        WeaponsRangeSceneBuilder.Register();
        Legacy.LegacyMainMenuSceneBuilder.Register();
        Legacy.LegacyWindowsSceneBuilder.Register();
        Legacy.LegacyOutfittingSceneBuilder.Register();
    }
}
