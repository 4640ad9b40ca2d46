using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Scenes;

/// <summary>The current world's scenes.</summary>
public static class SceneManager
{
    private static SceneSystem S => EngineWorld.Current.SceneManager;

    /// <summary>Registers the builder of a scene in the current world.</summary>
    public static void RegisterScene(string sceneName, Action<Scene> builder) => S.Register(sceneName, builder);

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public static void LoadScene(string sceneName) => S.Load(sceneName);

    /// <summary>Starts an asynchronous load; see <see cref="SceneLoadOperation"/>.</summary>
    public static SceneLoadOperation LoadSceneAsync(string sceneName) => S.LoadAsync(sceneName);

    /// <summary>The active scene.</summary>
    public static Scene GetActiveScene() => S.Active;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }
}
