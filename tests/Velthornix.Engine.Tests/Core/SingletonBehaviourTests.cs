/*
 * Covers state that belongs to one engine world: the instance a singleton behaviour registers, and
 * the values held by WorldLocal. Creating a HeadlessHost makes its world the current one, and
 * lookups that name no world use that. The tests therefore create objects or values under one
 * host, then look from another host or after a replacement.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Tests.Core;

public sealed class SingletonBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // One singleton type for every rule: the rule is set while the object is inactive, before it wakes.
    private sealed class Probe : SingletonBehaviour<Probe>
    {
        /// <summary>
        /// Read through Duplicates when the component wakes, so it has to be set before activation.
        /// </summary>
        public DuplicateRule rule;

        public static Probe? Instance => Registered;

        protected override DuplicateRule Duplicates => rule;
    }

    private static Probe Wake(string name, DuplicateRule rule)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        probe.rule = rule;
        go.SetActive(true);
        return probe;
    }

    public static TheoryData<DuplicateRule, bool, bool> Rules => new()
    {
        // rule, the newcomer takes the registration, the newcomer's object is destroyed.
        { DuplicateRule.KeepFirst, false, false },
        { DuplicateRule.DestroyNewcomer, false, true },
        { DuplicateRule.Replace, true, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_duplicate_follows_its_rule_and_destroying_the_unregistered_one_keeps_the_registration(DuplicateRule rule, bool replaces, bool newcomerDestroyed)
    {
        var first = Wake("first", rule);
        Assert.Same(first, Probe.Instance);

        var second = Wake("second", rule);
        // Destruction takes effect at the end of a frame, so the newcomer's fate shows only after
        // this step.
        _host.Step();
        var registered = replaces ? second : first;
        var other = replaces ? first : second;
        Assert.Same(registered, Probe.Instance);
        Assert.Equal(newcomerDestroyed, !second.gameObject);

        // Under DestroyNewcomer this object is already gone, and destroying it again must do no
        // harm.
        EngineObject.Destroy(other.gameObject);
        _host.Step();
        Assert.Same(registered, Probe.Instance);

        EngineObject.Destroy(registered.gameObject);
        _host.Step();
        Assert.Null(Probe.Instance);
        // Once the registered instance is destroyed the place is free, so a third one registers
        // under any of the rules.
        Assert.Same(Wake("third", rule), Probe.Instance);
    }

    [Fact]
    public void Each_world_registers_its_own_instance()
    {
        var mine = Wake("mine", DuplicateRule.KeepFirst);
        Probe theirs;
        using (var other = new HeadlessHost())
        {
            Assert.Null(Probe.Instance);
            theirs = Wake("theirs", DuplicateRule.KeepFirst);
            Assert.Same(theirs, Probe.Instance);
        }
        // The other host had made its own world current, so this test's world is selected again
        // before the lookup.
        _host.World.MakeCurrent();
        Assert.Same(mine, Probe.Instance);
        Assert.NotSame(theirs, mine);
    }
}

/// <summary>
/// The fields are static and shared by the tests, but each host brings a new world and with it
/// fresh values.
/// </summary>
public sealed class WorldLocalTests
{
    private static readonly WorldLocal<List<string>> s_list = new(static () => new List<string>());
    private static readonly WorldLocal<string?> s_text = new();

    [Fact]
    public void Each_world_has_its_own_value_and_its_own_initial_value()
    {
        using var a = new HeadlessHost();
        s_list.Value.Add("a");
        s_text.Value = "a";
        using var b = new HeadlessHost();
        Assert.Empty(s_list.Value);
        Assert.Null(s_text.Value);
        // Reading Value just before gave null without storing anything, so TryGet still reports no
        // value.
        Assert.False(s_text.TryGet(out _));
        s_text.Value = "b";
        Assert.Equal(["a"], s_list.Get(a.World));
        Assert.Equal("a", s_text.Get(a.World));
        Assert.Equal("b", s_text.Get(b.World));
    }

    [Fact]
    public void Clearing_only_if_same_leaves_a_value_set_since_and_a_cleared_value_starts_afresh()
    {
        using var host = new HeadlessHost();
        var first = s_list.Value;
        first.Add("old");
        var replacement = new List<string>();
        s_list.Value = replacement;

        Assert.False(s_list.ClearIfSame(first));
        Assert.Same(replacement, s_list.Value);

        Assert.True(s_list.ClearIfSame(replacement));
        Assert.NotSame(replacement, s_list.Value);
        Assert.Empty(s_list.Value);
        // The earlier read already created and stored a list, so this factory goes unused.
        Assert.Same(s_list.Value, s_list.GetOrCreate(() => ["never"]));
    }

    [Fact]
    public async Task Without_a_world_an_access_fails_with_a_clear_message()
    {
        Task<Exception?> probe;
        // The current world travels with the execution context, which Task.Run would normally pass
        // on. The await stays outside the block because suppression must be undone on the thread
        // that began it.
        using (ExecutionContext.SuppressFlow())
        {
            probe = Task.Run<Exception?>(() => Record.Exception(() => s_text.Value));
        }
        var error = Assert.IsType<InvalidOperationException>(await probe);
        Assert.Equal("No engine world is running on this flow.", error.Message);
    }
}
