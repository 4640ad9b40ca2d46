/*
 * Checks scene loading through two registered scenes whose builders each create one named object,
 * so finding that object shows that its scene was built. A load call only asks for the switch;
 * stepping the host carries it out. The tests cover what survives a switch, the order of the
 * activating handler, held async loads and waiting for a load inside a routine.
 */
using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Scenes;

namespace Velthornix.Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        SceneManager.RegisterScene("one", _ => new GameObject("in-one"));
        SceneManager.RegisterScene("two", _ => new GameObject("in-two"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_load_switches_at_the_end_of_the_frame_and_keeps_marked_objects()
    {
        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        SceneManager.LoadScene("one");
        // Nothing is built during the call itself; the switch waits for the step below.
        Assert.Null(GameObject.Find("in-one"));
        _host.Step();
        Assert.Equal("one", SceneManager.GetActiveScene().name);
        var inOne = GameObject.Find("in-one");
        Assert.NotNull(inOne);

        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("two");
        _host.Step();
        // The comparison is the engine's own: the variable still holds a reference, but the
        // destroyed object counts as null.
        Assert.True(inOne == null);
        Assert.True(kept);
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.Equal(new[] { "one", "two" }, loaded);
    }

    [Fact]
    public void The_activating_handler_runs_before_the_old_scene_goes_and_its_failure_ends_the_frame_before_the_build()
    {
        SceneManager.LoadScene("one");
        _host.Step();
        var seen = new List<(string Name, bool OldStillThere, bool NewBuilt)>();
        // Subscribed only after the first scene is active, so the handler sees just the second
        // load. The expected entry, ("two", true, false), means that the old object is still there
        // and the new one is not yet built.
        _host.World.SceneManager.SceneActivating += name =>
        {
            seen.Add((name, GameObject.Find("in-one") is not null, GameObject.Find("in-two") is not null));
            if (name == "two")
            {
                throw new InvalidOperationException("not ready");
            }
        };

        SceneManager.LoadScene("two");
        // The handler's exception passes through the step to the caller, and the builder for the
        // new scene does not run.
        var ex = Assert.Throws<InvalidOperationException>(() => _host.Step());

        Assert.Equal("not ready", ex.Message);
        Assert.Equal([("two", true, false)], seen);
        Assert.Null(GameObject.Find("in-two"));
    }

    [Fact]
    public void An_async_load_holds_at_0_9_until_activation_is_allowed()
    {
        var op = SceneManager.LoadSceneAsync("one");
        op.allowSceneActivation = false;
        Assert.Equal(0f, op.progress);
        // More frames than the load needs, to show that progress stops at 0.9 and the old scene
        // stays active however long it waits.
        _host.StepFrames(5);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.NotEqual("one", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("one", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_routine_on_a_kept_object_can_wait_for_a_load()
    {
        var runner = new GameObject("runner").AddComponent<Runner>();
        // Without this the switch would destroy the runner and end its routine with it, and the
        // flag would never be set.
        EngineObject.DontDestroyOnLoad(runner);
        bool done = false;
        runner.StartCoroutine(Load());
        IEnumerator Load()
        {
            yield return SceneManager.LoadSceneAsync("two");
            done = true;
        }
        Assert.True(_host.StepUntil(() => done, 10));
        Assert.Equal("two", SceneManager.GetActiveScene().name);
    }

    private sealed class Runner : Behaviour
    {
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_its_name()
    {
        // The name is checked in the call, so the error appears where the load is asked for and
        // not at the end of the frame.
        var ex = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Contains("nowhere", ex.Message);
    }
}
