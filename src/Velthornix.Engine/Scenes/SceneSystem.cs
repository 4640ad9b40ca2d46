using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.Scenes;

/// <summary>
/// The scenes of one world: builders registered by name, the active scene, the scene of objects kept across
/// loads, and pending loads, which take effect at the end of a frame.
/// </summary>
public sealed class SceneSystem
{
    /// <summary>The name of the scene that holds objects kept across loads.</summary>
    public const string KeptSceneName = "DontDestroyOnLoad";

    private static readonly Logger s_log = Log.For("SceneManager");
    private readonly EngineWorld _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = new();
    private int _nextHandle;

    internal SceneSystem(EngineWorld world)
    {
        _world = world;
        Kept = new Scene(KeptSceneName, -1);
        Active = new Scene("", ++_nextHandle);
    }

    /// <summary>The active scene: new objects go here.</summary>
    public Scene Active { get; private set; }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene Kept { get; }

    internal Scene ActiveSceneOrDefault => Active;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised with a scene's name at the end of the frame that activates it, before the old scene goes and the new
    /// one is built: the last moment to finish what the new scene needs. A handler's exception ends the frame.
    /// </summary>
    public event Action<string>? SceneActivating;

    /// <summary>Registers the builder of a scene. A later registration under the same name replaces it.</summary>
    public void Register(string sceneName, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[sceneName] = builder;
    }

    /// <summary>Whether a builder is registered under the name.</summary>
    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>The names that have a builder.</summary>
    public IReadOnlyCollection<string> RegisteredNames() => _builders.Keys;

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void Load(string sceneName)
    {
        var op = LoadAsync(sceneName);
        op.MarkReady();
    }

    /// <summary>
    /// Starts loading a scene; it becomes ready (progress 0.9) at the end of this frame and is activated at the end
    /// of the first frame in which activation is allowed.
    /// </summary>
    public SceneLoadOperation LoadAsync(string sceneName)
    {
        if (!_builders.ContainsKey(sceneName))
        {
            throw new ArgumentException($"Scene '{sceneName}' couldn't be loaded because it is not registered.", nameof(sceneName));
        }
        var op = new SceneLoadOperation(sceneName);
        _pending.Add(op);
        return op;
    }

    /// <summary>Runs at the end of a frame: advances pending loads and activates at most one scene.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var op = _pending[0];
        if (!op.Ready)
        {
            op.MarkReady();
            // A load requested this frame with activation allowed goes through at once, like a synchronous load.
            if (!op.allowSceneActivation)
            {
                return;
            }
        }
        if (!op.allowSceneActivation)
        {
            return;
        }
        _pending.RemoveAt(0);
        SceneActivating?.Invoke(op.SceneName);
        Activate(op.SceneName);
        op.Finish();
    }

    private void Activate(string sceneName)
    {
        var old = Active;
        foreach (var root in old.Roots.ToArray())
        {
            if (root)
            {
                _world.DestroyNow(root);
            }
        }
        old.Roots.Clear();
        old.isLoaded = false;
        var scene = new Scene(sceneName, ++_nextHandle);
        Active = scene;
        try
        {
            _builders[sceneName](scene);
        }
        catch (Exception ex)
        {
            s_log.Error($"Building scene '{sceneName}' failed: {ex}");
        }
        s_log.Info($"Scene '{sceneName}' loaded");
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            s_log.Error($"A scene-loaded handler failed: {ex}");
        }
    }

    internal IEnumerable<Scene> LoadedScenes()
    {
        yield return Active;
        yield return Kept;
    }
}
