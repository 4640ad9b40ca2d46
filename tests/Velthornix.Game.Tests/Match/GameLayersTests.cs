/*
 * Guards the rules on which physics layers may touch, along with the layer names and the query
 * masks built on them. The rules are checked at three levels: the answer of GameLayers.Meet, the
 * ignore matrix that GameLayers.Apply writes into a world, and a real trigger between moving
 * physics steps. The matrix stores pairs to ignore, so it must hold the opposite of Meet. It
 * belongs to one world, which is why the tests create their own hosts.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes;
using PhysicsApi = Velthornix.Engine.Physics.Physics;

namespace Velthornix.Game.Tests.Match;

public sealed class GameLayersTests
{
    /// <summary>
    /// Serves as both the physics step and the frame length, so that a frame carries about one
    /// physics step.
    /// </summary>
    private const float Step = 0.02f;

    // Both orders of each pair are checked.
    public static TheoryData<int, int, bool> Pairs => new()
    {
        { GameLayers.World, GameLayers.Ships, true },
        { GameLayers.World, GameLayers.World, true },
        { GameLayers.Ships, GameLayers.Ships, true },
        { GameLayers.Dynamic, GameLayers.Dynamic, true },
        { GameLayers.NoRadar, GameLayers.Dynamic, true },
        { 0, 31, true },
        { GameLayers.Ai, GameLayers.Ships, true },
        { GameLayers.Ai, GameLayers.World, false },
        { GameLayers.Ai, GameLayers.Ai, false },
        { GameLayers.Ai, GameLayers.NoRadar, false },
        { GameLayers.Ai, GameLayers.Dynamic, false },
        { GameLayers.Ai, 0, false },
        { GameLayers.Ai, 31, false },
        { GameLayers.NearPass, GameLayers.Ships, true },
        { GameLayers.NearPass, GameLayers.NoRadar, true },
        { GameLayers.NearPass, GameLayers.World, false },
        { GameLayers.NearPass, GameLayers.Dynamic, false },
        { GameLayers.NearPass, GameLayers.NearPass, false },
        { GameLayers.NearPass, GameLayers.Ai, false },
        { GameLayers.NearPass, 0, false },
    };

    /// <summary>
    /// Apply isn't called here: registering the game's scenes has to be enough to set up the matrix
    /// of the current world. Both orders are asked since a rule written for (a, b) alone would
    /// leave (b, a) wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_world_composed_for_the_game_lets_exactly_the_game_pairs_meet(int a, int b, bool meet)
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();

        Assert.Equal(meet, GameLayers.Meet(a, b));
        Assert.Equal(meet, GameLayers.Meet(b, a));
        Assert.Equal(!meet, PhysicsApi.GetIgnoreLayerCollision(a, b));
        Assert.Equal(!meet, PhysicsApi.GetIgnoreLayerCollision(b, a));
    }

    [Fact]
    public void Applying_sets_the_whole_matrix_and_leaves_other_worlds_alone()
    {
        // Created first and never touched, this world shows whether Apply writes outside the one
        // it was given.
        using var other = new HeadlessHost();
        using var host = new HeadlessHost();
        var physics = PhysicsWorld.For(host.World);
        // Both pairs are meant to meet, and are set to be ignored beforehand. Apply must therefore
        // clear wrong entries as well as add the missing ones.
        physics.IgnoreLayerCollision(GameLayers.World, GameLayers.Ships);
        physics.IgnoreLayerCollision(GameLayers.Ai, GameLayers.Ships);

        GameLayers.Apply(host.World);

        // Goes through all 32 * 32 = 1024 ordered pairs, unnamed layers included; the message
        // names the pair, as the assertion alone wouldn't.
        for (int a = 0; a < 32; a++)
        {
            for (int b = 0; b < 32; b++)
            {
                // "Not equal" is the rule itself: a pair that meets is not ignored, and the other
                // way round.
                Assert.True(GameLayers.Meet(a, b) != physics.GetIgnoreLayerCollision(a, b), $"layers {a} and {b}");
                Assert.False(PhysicsWorld.For(other.World).GetIgnoreLayerCollision(a, b), $"the other world's layers {a} and {b}");
            }
        }
    }

    /// <summary>
    /// The numbers are written out instead of being built from the constants, so a renumbered layer
    /// fails here. 768 is 256 + 512, bits 8 and 9; 2048 is bit 11; -1025 is ~1024, which is each
    /// bit except bit 10.
    /// </summary>
    public static TheoryData<int, int> Masks => new()
    {
        { GameLayers.WorldAndShipsMask, 768 },
        { GameLayers.AllButNoRadarMask, -1025 },
        { GameLayers.AiMask, 2048 },
        { GameLayers.WarpMask, 36375 },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void The_query_masks_have_the_game_values(int mask, int expected) => Assert.Equal(expected, mask);

    [Fact]
    public void The_layers_are_named_and_the_masks_agree_with_the_names()
    {
        using var host = new HeadlessHost();
        GameLayers.Apply(host.World);

        // The constants and the names are paired by position, so both lists must keep the same
        // order.
        Assert.Equal(
            [GameLayers.World, GameLayers.Ships, GameLayers.NoRadar, GameLayers.Ai, GameLayers.Dynamic, GameLayers.NearPass],
            new[] { "world", "ships", "no-radar", "ai", "dynamic", "near-pass" }.Select(LayerMask.NameToLayer));
        Assert.Equal(GameLayers.WorldAndShipsMask, LayerMask.GetMask("world", "ships"));
        Assert.Equal(GameLayers.AiMask, LayerMask.GetMask("ai"));
        // The complement is taken of the one named layer, so layers without a name stay inside the
        // mask.
        Assert.Equal(GameLayers.AllButNoRadarMask, ~LayerMask.GetMask("no-radar"));
    }

    [Fact]
    public void A_sphere_on_the_ai_layer_triggers_against_a_ship_and_not_against_scenery()
    {
        using var host = new HeadlessHost();
        host.World.Time.fixedDeltaTime = Step;
        GameScenes.RegisterAll();
        host.Step(0f);
        var sensor = new GameObject("sensor") { layer = GameLayers.Ai };
        var sphere = sensor.AddComponent<SphereCollider>();
        // The ship at x = 2 and the rock at x = -2 both lie well within the radius of 5, so
        // distance can't explain why just one is seen; the layer must.
        sphere.radius = 5f;
        sphere.isTrigger = true;
        // The sensor has the one Rigidbody of this test. Being kinematic, it isn't pushed about
        // and stays at the origin.
        sensor.AddComponent<Rigidbody>().isKinematic = true;
        var seen = sensor.AddComponent<TriggerLog>();
        Solid("ship", GameLayers.Ships, new Vector3(2, 0, 0));
        Solid("rock", GameLayers.World, new Vector3(-2, 0, 0));

        for (int i = 0; i < 3; i++)
        {
            host.Step(Step);
        }

        // Compares the whole list, so a second enter event for the same ship would fail as well.
        Assert.Equal(["ship"], seen.Entered);
    }

    /// <summary>
    /// Makes a box collider without a body on the given layer. Layer and position are set before
    /// the collider is added, so it first exists where it belongs.
    /// </summary>
    private static void Solid(string name, int layer, Vector3 at)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Notes the name of each object that enters the trigger, in the order of the events.
    /// </summary>
    private sealed class TriggerLog : Behaviour
    {
        public List<string> Entered { get; } = [];

        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.gameObject.name);
    }
}
