/*
 * Checks the named dependency contexts and the scene objects that hold them. Holders are added to
 * objects and need a stepped frame before duplicates are gone; contexts can also be created
 * directly with a parent's name, and then resolve through that parent.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Shell.Contexts;
using Velthornix.Game.Shell.Core.Services;

namespace Velthornix.Game.Tests.Startup;

public sealed class ContextHolderTests
{
    [Fact]
    public void The_root_context_offers_the_routine_runner_survives_loads_and_a_second_holder_destroys_itself()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("next", _ => { });
        var application = new GameObject("Application").AddComponent<ApplicationContext>();
        var profile = new GameObject("Profile").AddComponent<ProfileContext>();
        var menu = new GameObject("Menu").AddComponent<MenuContext>();
        var duplicate = new GameObject("Application 2").AddComponent<ApplicationContext>();
        host.Step(0.1f);

        Assert.True(duplicate.gameObject == null, "the second root holder was not destroyed");
        Assert.Same(application.Context, DependencyContainer.Find("ApplicationContext"));
        var runner = menu.Context!.Resolve<ICoroutineRunner>();
        // The menu context has to reach the runner that the root holder owns, not create one of
        // its own.
        Assert.Same(application._routineRunner, runner);

        SceneManager.LoadScene("next");
        host.Step(0.1f);
        Assert.True(application && profile, "a persistent holder did not survive the load");
        // The menu context goes with its scene, while the profile context stays.
        Assert.Null(DependencyContainer.Find("MenuContext"));
        Assert.NotNull(DependencyContainer.Find("ProfileContext"));
    }

    [Fact]
    public void Destroying_a_context_destroys_the_contexts_beneath_it_and_registered_factories_run_once()
    {
        using var host = new HeadlessHost();
        Assert.True(DependencyContainer.TryCreateContext("A", null, out var a));
        Assert.True(DependencyContainer.TryCreateContext("B", "A", out var b));
        // A name already in use is refused with false, whereas a missing parent, tested at the
        // end, throws.
        Assert.False(DependencyContainer.TryCreateContext("B", "A", out _));
        int made = 0;
        a!.Register(_ => { made++; return new List<int>(); });
        // The child resolves first and the parent second; both get the same list, so the factory
        // ran once.
        Assert.Same(b!.Resolve<List<int>>(), a.Resolve<List<int>>());
        Assert.Equal(1, made);

        DependencyContainer.DestroyContext(a);
        Assert.False(b.IsAlive);
        Assert.Null(b.TryResolve<List<int>>());
        Assert.Null(DependencyContainer.Find("B"));
        Assert.Throws<InvalidOperationException>(() => DependencyContainer.TryCreateContext("C", "A", out _));
    }
}
