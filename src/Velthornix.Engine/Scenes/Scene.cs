using Velthornix.Engine.Core;

namespace Velthornix.Engine.Scenes;

/// <summary>A loaded scene: its name and its root objects in sibling order.</summary>
public sealed class Scene
{
    internal Scene(string name, int handle)
    {
        name_ = name;
        Handle = handle;
    }

    private readonly string name_;

    /// <summary>The scene's name.</summary>
    public string name => name_;

    /// <summary>A number unique to this load of the scene.</summary>
    public int Handle { get; }

    /// <summary>True while the scene is loaded.</summary>
    public bool isLoaded { get; internal set; } = true;

    internal SceneRoots Roots { get; } = new();

    /// <summary>The scene's root objects in sibling order.</summary>
    public GameObject[] GetRootGameObjects() => Roots.Where(g => g).ToArray();

    /// <inheritdoc />
    public override string ToString() => name_;
}
