namespace Velthornix.Game.Scenes;

/// <summary>Every named scene of the game, registered together.</summary>
public static class GameScenes
{
    /// <summary>Registers the first scene, "init", "start-screen", "training-navigation", "hangar" and "gameplay-scene".</summary>
    public static void RegisterAll()
    {
        FirstSceneBuilder.Register();
        InitSceneBuilder.Register();
        StartScreenBuilder.Register();
        PlaceholderScenes.Register();
        HangarSceneBuilder.Register();
        GameplaySceneBuilder.Register();
    }
}
