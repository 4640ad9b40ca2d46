using Velthornix.Engine.Routines;

namespace Velthornix.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Progress reaches 0.9 when the scene is ready and holds there while
/// <see cref="allowSceneActivation"/> is false; activation happens at the end of a frame and then
/// progress is 1 and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>Whether the scene may replace the active one once ready.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Load priority; kept for callers that set it, loads run one at a time in request order.</summary>
    public int priority { get; set; }

    internal bool Ready { get; private set; }

    internal void MarkReady()
    {
        Ready = true;
        progress = 0.9f;
    }

    internal void Finish() => Complete();
}
