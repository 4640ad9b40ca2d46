/*
 * Covers how a ship's looks follow its state: trail emission across death and respawn, the sway of
 * light cones, the shader chosen for a detail level, and the handling of NaN input. Each test gets
 * a fresh EffectsWorld, changes one thing and reads the components back, with Run between the
 * steps where the effect needs frames to act.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Tests.Presentation.Effects;

/// <summary>The ship's show state over its trails and light cones, and the shader swap by ship detail level.</summary>
public sealed class AppearanceEffectTests : IDisposable
{
    private readonly EffectsWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Destroying_a_ship_stops_its_trails_emission_and_the_respawn_starts_it_again()
    {
        var ship = EffectsWorld.Ship(local: false);
        _world.Run(0.2f);
        var trails = ship.GetComponentsInChildren<TrailRenderer>();
        // Assert.All passes on an empty array, so this keeps the checks below from succeeding with
        // no trails at all.
        Assert.NotEmpty(trails);
        ship.DestroyShip();
        Assert.All(trails, t => Assert.False(t.emitting));
        ship.Respawn();
        // The array was taken before the death, so the respawn has to switch these same renderers
        // back on.
        Assert.All(trails, t => Assert.True(t.emitting));
    }

    [Fact]
    public void Two_cones_sway_in_one_phase_and_a_cone_switched_off_keeps_its_last_rotation()
    {
        var a = new GameObject("a").AddComponent<FXLightCone>();
        var b = new GameObject("b").AddComponent<FXLightCone>();
        _world.Run(0.3f);
        Assert.Equal(a.transform.localRotation, b.transform.localRotation);
        // Two cones that never moved would also be equal, so this shows that the sway has run.
        Assert.NotEqual(Quaternion.Identity, a.transform.localRotation);
        a.StateRenders(false);
        var kept = a.transform.localRotation;
        _world.Run(0.3f);
        Assert.Equal(kept, a.transform.localRotation);
        // The second cone is the control: time did pass while the first stood still.
        Assert.NotEqual(kept, b.transform.localRotation);
    }

    /// <summary>
    /// The list has two entries, so 5 is held to index 1 and -1 to index 0.
    /// </summary>
    [Theory]
    [InlineData(0, "s0")]
    [InlineData(1, "s1")]
    [InlineData(5, "s1")]
    [InlineData(-1, "s0")]
    public void The_ship_detail_level_picks_its_shader_and_a_level_past_the_list_its_last(int level, string shader)
    {
        GraphicsUtilities.CurrentShipsLevel = level;
        var renderer = new GameObject("hull").AddComponent<MeshRenderer>();
        // Starts from a shader that no case expects, so a pass means the optimizer replaced it.
        renderer.sharedMaterial = new Material { shader = "Standard" };
        var optimizer = renderer.gameObject.AddComponent<ShipOptimizer>();
        optimizer.graphicsLevels = [new() { shader = "s0" }, new() { shader = "s1" }];
        optimizer.shipMeshes = [renderer];
        optimizer.UpdateOptimization();
        Assert.Equal(shader, renderer.sharedMaterial.shader);
    }

    /// <summary>
    /// NaN spreads through arithmetic, so one bad value taken in would stay in the flame scale and
    /// noise for the frames that follow. The last check also fails on NaN, since it does not equal
    /// 0.
    /// </summary>
    [Fact]
    public void Values_that_are_not_finite_count_as_0()
    {
        var ship = EffectsWorld.Ship(local: true);
        _world.Run(EffectsWorld.Frame);
        ship.SetThrottle(float.NaN);
        FXCameraNoiseGenerator.AddIntensity(float.NaN);
        _world.Run(0.5f);
        Assert.True(float.IsFinite(ship.fxFlames[0].throttle));
        Assert.True(float.IsFinite(ship.fxFlames[0].jetsFlame[0].transform.localScale.Z));
        Assert.Equal(0f, FXCameraNoiseGenerator.noiseIntensity);
    }
}
