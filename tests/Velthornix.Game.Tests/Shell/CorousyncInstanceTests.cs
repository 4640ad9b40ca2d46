/*
 * Checks the lifetime of the object behind Corousync's static calls. Corousync.Instance yields one
 * object per current world, keeps it across scene loads and supplies a new one after destruction.
 * Waits and timers belong to that instance, so switching worlds changes which timers are visible.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Shell;

namespace Velthornix.Game.Tests.Shell;

public class CorousyncInstanceTests
{
    [Fact]
    public void The_instance_is_one_object_named_after_the_class_kept_across_scene_loads()
    {
        using var flow = new FlowHost();
        SceneManager.RegisterScene("other", _ => { });
        var instance = Corousync.Instance;
        int calls = 0;
        // The wait is pending when the scene changes. Ten frames give 1.25 seconds, so its single
        // callback shows that the routine survived the load.
        Corousync.Wait(1f, () => calls++);

        SceneManager.LoadScene("other");
        flow.Frames(10);

        Assert.Equal("other", SceneManager.GetActiveScene().name);
        Assert.True(instance);
        Assert.Same(instance, Corousync.Instance);
        Assert.Equal("Corousync", instance.name);
        Assert.Same(instance.gameObject, GameObject.Find("Corousync"));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced()
    {
        using var flow = new FlowHost();
        var first = Corousync.Instance;

        // The frame stepped after Destroy lets the destruction take effect before Instance is read
        // again.
        EngineObject.Destroy(first.gameObject);
        flow.Step();
        var second = Corousync.Instance;

        Assert.NotSame(first, second);
        Assert.True(second);
        Assert.Same(second, Corousync.Instance);
    }

    [Fact]
    public void Each_world_has_its_own_instance()
    {
        using var a = new FlowHost();
        using var b = new FlowHost();

        // Static Corousync calls act on whichever world is current, so this must precede each
        // group of calls.
        a.World.MakeCurrent();
        var instanceA = Corousync.Instance;
        Corousync.StartTimer("tutorialFull");
        b.World.MakeCurrent();
        var instanceB = Corousync.Instance;

        Assert.NotSame(instanceA, instanceB);
        Assert.False(Corousync.Contains("tutorialFull"));
        a.World.MakeCurrent();
        Assert.Same(instanceA, Corousync.Instance);
        Assert.True(Corousync.Contains("tutorialFull"));
    }

    [Fact]
    public void Routines_outlive_the_object_that_started_them()
    {
        using var flow = new FlowHost();
        var starter = new GameObject("starter");
        int calls = 0;
        // The wait runs on the shared instance, not on starter, so destroying starter cannot
        // cancel it. Five frames cover 0.625 seconds.
        Corousync.Wait(0.5f, () => calls++);

        EngineObject.Destroy(starter);
        flow.Frames(5);

        Assert.Equal(1, calls);
    }
}
