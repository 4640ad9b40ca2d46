/*
 * Tests a lattice of cells that follows a watcher by reusing its slots, and the asteroids placed
 * on it. Each test builds a field in a headless host, and the first step lays out the cells
 * through AddNewExtensionObject. Later steps shift the lattice one layer at a time and pass the
 * reused slots to RecalculateExtensionObject. RecordingExtension captures those calls for the
 * lattice tests, while the asteroid tests inspect the objects that the real extension makes.
 * Settings must be in place before the first step, because the layout is built then.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Game.Match.World;

namespace Velthornix.Game.Tests.Match;

public sealed class ProceduralWorldTests
{
    // Records what the field asks of its extensions.
    private sealed class RecordingExtension : ProceduralWorldExtension
    {
        public readonly List<(WorldAdress Adress, Vector3 Position, float Noise)> Added = [];
        public readonly List<(WorldAdress Adress, Vector3 Position, float Noise)> Recalculated = [];
        /// <summary>
        /// Returned from both callbacks; true means that this extension holds the cell, which can
        /// stop the world from asking the next one.
        /// </summary>
        public bool Answer;

        public override bool AddNewExtensionObject(WorldAdress adress, Vector3 position, float generatorValue)
        {
            Added.Add((adress, position, generatorValue));
            return Answer;
        }

        public override bool RecalculateExtensionObject(WorldAdress adress, Vector3 position, float generatorValue)
        {
            Recalculated.Add((adress, position, generatorValue));
            return Answer;
        }
    }

    private sealed class Field
    {
        public required ProceduralWorld World;
        public required RecordingExtension First;
        public required RecordingExtension Second;
        public required Transform Watcher;
    }

    /// <summary>
    /// Puts both recorders and the world on one object, without stepping the host, so a test can
    /// still change settings before the layout is built. Without a watcher the Transform is still
    /// created and returned, only not assigned to the world.
    /// </summary>
    private static Field MakeField(int count = 5, float offset = 100f, bool withWatcher = true)
    {
        var fieldObject = new GameObject("Field");
        var first = fieldObject.AddComponent<RecordingExtension>();
        var second = fieldObject.AddComponent<RecordingExtension>();
        var world = fieldObject.AddComponent<ProceduralWorld>();
        world.xCount = world.yCount = world.zCount = count;
        world.offset = offset;
        world.simplexNoiseScale = 0.37f;
        world.extensions = [first, second];
        var watcher = new GameObject("Watcher").transform;
        if (withWatcher)
        {
            world.watcher = watcher;
        }
        return new Field { World = world, First = first, Second = second, Watcher = watcher };
    }

    /// <summary>
    /// Places the watcher before stepping, so that frame already sees the new position. The first
    /// call in a test also builds the first layout.
    /// </summary>
    private static void MoveTo(HeadlessHost host, Field field, Vector3 position)
    {
        field.Watcher.position = position;
        host.Step();
    }

    [Fact]
    public void The_first_layout_is_centred_on_the_origin_and_the_walk_out_and_back_reuses_one_slot_with_the_same_noise()
    {
        using var host = new HeadlessHost();
        var field = MakeField();
        // 40 is 0.4 of a cell and rounds to cell 0, so the layout is centred on the origin and not
        // on the watcher.
        MoveTo(host, field, new Vector3(40, 0, 0));

        Assert.Equal(125, field.First.Added.Count);
        Assert.Equal(field.First.Added, field.Second.Added);
        float[] lattice = [-200, -100, 0, 100, 200];
        Assert.Equal(lattice, field.First.Added.Select(a => a.Position.X).Distinct().Order());
        Assert.Equal(lattice, field.First.Added.Select(a => a.Position.Z).Distinct().Order());
        Assert.Empty(field.First.Recalculated);
        // Slot x = 0 starts at -200, the far side from the coming move, so it is the layer to be
        // reused. Its 25 cells are kept by y and z for comparison.
        var initialSlot0 = field.First.Added.Where(a => a.Adress.x == 0).ToDictionary(a => (a.Adress.y, a.Adress.z));

        MoveTo(host, field, new Vector3(60, 0, 0));
        Assert.Equal(new WorldAdress(1, 0, 0), field.World.watcherAdress);
        Assert.Equal(25, field.First.Recalculated.Count);
        foreach (var (adress, position, noise) in field.First.Recalculated)
        {
            Assert.Equal(0, adress.x);
            // Moving one cell to the right, the slot jumps from -200 to 300, one step past the old
            // edge at 200.
            Assert.Equal(300f, position.X);
            var before = initialSlot0[(adress.y, adress.z)];
            Assert.Equal(before.Position.Y, position.Y);
            Assert.Equal(before.Position.Z, position.Z);
        }

        // Clearing leaves only the way back in the list; the same slot must return to -200 with
        // its first noise value.
        field.First.Recalculated.Clear();
        MoveTo(host, field, new Vector3(40, 0, 0));
        Assert.Equal(new WorldAdress(0, 0, 0), field.World.watcherAdress);
        Assert.Equal(25, field.First.Recalculated.Count);
        foreach (var (adress, position, noise) in field.First.Recalculated)
        {
            var before = initialSlot0[(adress.y, adress.z)];
            Assert.Equal(0, adress.x);
            Assert.Equal(before.Position, position);
            Assert.Equal(before.Noise, noise);
        }
    }

    /// <summary>
    /// Positions are divided by the 100-unit cell and rounded: 50 gives 0.5 and cell 1, where
    /// rounding halves to even would give 0. Likewise -50 gives -1 and -150 gives -2.
    /// </summary>
    public static TheoryData<float, int> Cells => new()
    {
        { -50f, -1 },
        { -49.9f, 0 },
        { 0f, 0 },
        { 49.9f, 0 },
        { 50f, 1 },
        { 60f, 1 },
        { -150f, -2 },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void The_watcher_is_in_its_nearest_cell_with_halves_away_from_zero(float x, int cell)
    {
        using var host = new HeadlessHost();
        var field = MakeField();
        MoveTo(host, field, Vector3.Zero);
        MoveTo(host, field, new Vector3(x, 0, 0));
        Assert.Equal(cell, field.World.watcherAdress.x);
        // Each cell crossed moves one layer of 5 x 5 slots, so cell -2 costs 50 calls and cell 0
        // none.
        Assert.Equal(Math.Abs(cell) * 25, field.First.Recalculated.Count);
    }

    [Fact]
    public void Crossing_three_cells_in_one_frame_runs_three_single_layer_steps()
    {
        using var host = new HeadlessHost();
        var field = MakeField();
        MoveTo(host, field, Vector3.Zero);
        // 320 rounds to cell 3. Slots 0, 1 and 2 are reused in turn and land at 300, 400 and 500.
        MoveTo(host, field, new Vector3(0, 0, 320));

        Assert.Equal(new WorldAdress(0, 0, 3), field.World.worldArrayShift);
        var layers = field.First.Recalculated.GroupBy(r => r.Adress.z).OrderBy(g => g.Key).ToArray();
        Assert.Equal([0, 1, 2], layers.Select(l => l.Key));
        Assert.All(layers, l => Assert.Equal(25, l.Count()));
        Assert.Equal([300f, 400f, 500f], layers.Select(l => l.Single(c => c.Adress.x == 0 && c.Adress.y == 0).Position.Z));
    }

    [Fact]
    public void A_layer_moving_along_z_asks_the_extensions_only_until_one_holds_the_cell()
    {
        using var host = new HeadlessHost();
        var field = MakeField();
        // The first extension now claims each cell, so a call reaching the second shows where the
        // world asks on regardless.
        field.First.Answer = true;
        MoveTo(host, field, Vector3.Zero);
        MoveTo(host, field, new Vector3(0, 0, 100));
        MoveTo(host, field, new Vector3(100, 0, 100));

        // The z move asks only the first extension (25 calls); the x move asks both, giving 50 and
        // 25. The second's calls all carrying slot x = 0 ties them to the x move.
        Assert.Equal(50, field.First.Recalculated.Count);
        Assert.Equal(25, field.Second.Recalculated.Count);
        Assert.All(field.Second.Recalculated, r => Assert.Equal(0, r.Adress.x));
    }

    [Fact]
    public void A_blocked_axis_and_the_height_band_keep_the_field_still_vertically()
    {
        using var host = new HeadlessHost();
        var field = MakeField();
        field.World.maxHeight = 300f;
        // Both heights are within 300 of the field at 0, so nothing shifts, although 250 alone
        // would round to another cell.
        MoveTo(host, field, new Vector3(0, 250, 0));
        MoveTo(host, field, new Vector3(0, -290, 0));
        Assert.Equal(0f, field.World.transform.position.Y);
        Assert.Empty(field.First.Recalculated);

        field.World.yAxisBlock = true;
        MoveTo(host, field, new Vector3(0, 1500, 0));
        // With the axis blocked the field's own transform moves instead of its slots: 1500 - 300 =
        // 1200 keeps the watcher at the edge of the band.
        Assert.Equal(1200f, field.World.transform.position.Y);
        Assert.Equal(0, field.World.watcherAdress.y);
        Assert.Empty(field.First.Recalculated);
    }

    [Fact]
    public void With_no_player_the_field_keeps_its_first_layout_until_one_is_tagged()
    {
        using var host = new HeadlessHost();
        var field = MakeField(withWatcher: false);
        field.Watcher.position = new Vector3(700, 0, 0);
        host.StepFrames(3);
        Assert.Equal(125, field.First.Added.Count);
        Assert.Empty(field.First.Recalculated);
        Assert.Equal(Vector3.Zero, field.World.transform.position);

        // The tag is what lets the world find its watcher; at 700 it is seven cells away, so seven
        // layers of 25 follow.
        field.Watcher.gameObject.tag = "Player";
        host.StepFrames(2);
        Assert.Same(field.Watcher, field.World.watcher);
        Assert.Equal(7, field.World.watcherAdress.x);
        Assert.Equal(7 * 25, field.First.Recalculated.Count);
    }

    [Fact]
    public void An_even_count_puts_the_first_layout_half_a_cell_off_the_recomputed_layers()
    {
        using var host = new HeadlessHost();
        var field = MakeField(count: 4);
        MoveTo(host, field, Vector3.Zero);
        // Four cells centre on (4 - 1) / 2 = 1.5 cells, giving -150 to 150. The layer reused after
        // one step lands at 300, not at 250.
        Assert.Equal([-150f, -50f, 50f, 150f], field.First.Added.Select(a => a.Position.X).Distinct().Order());
        MoveTo(host, field, new Vector3(100, 0, 0));
        Assert.All(field.First.Recalculated, r => Assert.Equal(300f, r.Position.X));
    }

    /// <summary>
    /// Counts are bounded per axis as well as in total: 65 x 1 x 1 has fewer cells than the usual
    /// 125 yet is refused, while 17 on each axis makes 4913.
    /// </summary>
    public static TheoryData<int, int, int, float, float> BadFields => new()
    {
        { 0, 3, 3, 100f, 0.1f },
        { 65, 1, 1, 100f, 0.1f },
        { 17, 17, 17, 100f, 0.1f },
        { 3, 3, 3, 0f, 0.1f },
        { 3, 3, 3, -5f, 0.1f },
        { 3, 3, 3, float.NaN, 0.1f },
        { 3, 3, 3, 100f, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void Unusable_field_values_log_one_error_and_leave_the_field_empty(int x, int y, int z, float offset, float scale)
    {
        using var host = new HeadlessHost();
        using var log = new WorldLogSink();
        var field = MakeField();
        (field.World.xCount, field.World.yCount, field.World.zCount) = (x, y, z);
        field.World.offset = offset;
        field.World.simplexNoiseScale = scale;
        MoveTo(host, field, Vector3.Zero);
        MoveTo(host, field, new Vector3(300, 0, 0));

        Assert.False(field.World.isBuilt);
        Assert.Empty(field.First.Added);
        Assert.Empty(field.First.Recalculated);
        Assert.Null(field.First.extensionObjects);
        // Two steps ran and the watcher moved, so a single error shows that the failure is not
        // logged each frame.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Builds a 3 x 3 x 3 field, 27 cells at -100, 0 and 100 on each axis. The seeded random makes
    /// displacements and rotations repeatable from run to run.
    /// </summary>
    private static (ProceduralWorld World, ProceduralAsteroidsExtension Asteroids, Transform Watcher) MakeAsteroidField(AnimationCurve curve)
    {
        var model = new GameObject("Rock");
        model.AddComponent<Velthornix.Engine.Rendering.MeshFilter>();
        var fieldObject = new GameObject("Field");
        var asteroids = fieldObject.AddComponent<ProceduralAsteroidsExtension>();
        asteroids.asteroidsObjects = [model];
        asteroids.intensityCurve = curve;
        asteroids.asteroidsScale = 3f;
        asteroids.random = new Random(7);
        var world = fieldObject.AddComponent<ProceduralWorld>();
        world.xCount = world.yCount = world.zCount = 3;
        world.offset = 100f;
        world.extensions = [asteroids];
        var watcher = new GameObject("Watcher").transform;
        world.watcher = watcher;
        return (world, asteroids, watcher);
    }

    /// <summary>
    /// The expected scale is the curve value times asteroidsScale: 0.5 x 3 = 1.5. A negative value
    /// still shows the asteroid, with a negative scale.
    /// </summary>
    public static TheoryData<float, bool, float> CurveValues => new()
    {
        { 0f, false, 0f },
        { 0.5f, true, 1.5f },
        { -0.5f, true, -1.5f },
    };

    [Theory]
    [MemberData(nameof(CurveValues))]
    public void A_curve_value_of_exactly_zero_hides_the_asteroid_and_any_other_shows_it_scaled(float value, bool shown, float scale)
    {
        using var host = new HeadlessHost();
        // A constant curve makes the result independent of the noise at the cell.
        var (world, asteroids, watcher) = MakeAsteroidField(AnimationCurve.Constant(-2f, 2f, value));
        host.Step();

        var container = GameObject.Find(ProceduralAsteroidsExtension.ContainerName);
        Assert.NotNull(container);
        // As a root object the container does not inherit movement from the field's transform.
        Assert.Null(container.transform.parent);
        Assert.Equal(27, container.transform.childCount);
        var cell = asteroids.asteroids![1, 2, 0]!;
        Assert.Equal("Asteroid_1-2-0", cell.name);
        Assert.Equal(shown, cell.activeSelf);
        Assert.Equal(new Vector3(scale), cell.transform.localScale);
        // Calling the extension directly with position zero leaves the displacement as the cell's
        // whole position, which the next assertions use. The return value follows visibility.
        Assert.Equal(shown, asteroids.RecalculateExtensionObject(new WorldAdress(1, 2, 0), Vector3.Zero, 0f));
        var displacement = asteroids.randomPositions![1, 2, 0];
        Assert.Equal(displacement, cell.transform.position);
        // The displacement stays within half of the 100-unit cell on each axis.
        Assert.All([displacement.X, displacement.Y, displacement.Z], d => Assert.InRange(d, -50f, 50f));
    }

    [Fact]
    public void A_reused_asteroid_keeps_its_model_name_and_rotation_and_moves_with_its_displacement()
    {
        using var host = new HeadlessHost();
        var curve = new AnimationCurve(new Keyframe(-1f, 1f), new Keyframe(1f, 1f));
        var (world, asteroids, watcher) = MakeAsteroidField(curve);
        host.Step();
        var cell = asteroids.asteroids![0, 1, 1]!;
        var rotation = cell.transform.rotation;
        var displacement = asteroids.randomPositions![0, 1, 1];

        watcher.position = new Vector3(100, 0, 0);
        host.Step();
        Assert.Same(cell, asteroids.asteroids[0, 1, 1]);
        Assert.Equal("Asteroid_0-1-1", cell.name);
        Assert.Equal(rotation, cell.transform.rotation);
        // Slot x = 0 goes from -100 to 200, and index 1 on y and z is the centre at 0. The stored
        // displacement is added again, not drawn anew.
        Assert.Equal(new Vector3(200, 0, 0) + displacement, cell.transform.position);
    }

    [Fact]
    public void An_asteroid_field_without_templates_logs_one_error_and_makes_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new WorldLogSink();
        var (world, asteroids, watcher) = MakeAsteroidField(AnimationCurve.Constant(-2f, 2f, 1f));
        asteroids.asteroidsObjects = [];
        host.Step();
        // Crossing a cell on both x and z makes the world ask for reused slots, which must neither
        // throw nor log a second error.
        watcher.position = new Vector3(100, 0, 100);
        host.Step();

        Assert.Null(GameObject.Find(ProceduralAsteroidsExtension.ContainerName));
        Assert.Null(asteroids.asteroids);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }
}
