/*
 * Checks what the effects show under different quality levels and graphics settings, from the
 * ship's shield and battle highlights to spawned effects, lens dirt, colour grading and flares.
 * Each test builds an EffectsWorld first, because the game objects it creates afterwards are not
 * handed a world and still have to be driven by it. It then makes its object and reads the outcome
 * from active flags, components or log entries, in most cases after running some frames.
 * GraphicsUtilities holds static settings, so a test sets them after the world is built and before
 * the object under test exists.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Tests.Presentation.Effects;

/// <summary>What each quality level (0, 1, 2, and clamped values outside) lets the effects show.</summary>
public sealed class QualityGateTests
{
    /// <summary>
    /// The last two rows lie outside 0 to 2: -3 must act like 0 and 7 like a level of at least 1.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-3, false)]
    [InlineData(7, true)]
    public void The_ships_shield_object_stays_only_from_quality_1(int quality, bool shown)
    {
        using var world = new EffectsWorld(quality);
        var ship = EffectsWorld.Ship(local: true);
        // The lookup includes inactive objects so that it finds the shield even if it is already
        // switched off. The reference stays usable for the later checks.
        var shield = ship.GetComponentInChildren<ForceShield>(includeInactive: true)!;
        world.Run(0.2f);
        Assert.Equal(shown, shield.gameObject.activeSelf);
        Assert.Equal(shown, shield.GetComponent<LodSfxController>()!.IsShow());
        // A ship state change must not bring back a shield that the quality level has hidden, so
        // the same expectation is checked again afterwards.
        ship.StateShip(true);
        Assert.Equal(shown, shield.gameObject.activeSelf);
    }

    /// <summary>
    /// The last two rows differ in ownership alone, which shows that quality 2 is not enough
    /// without the local pilot.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void In_battle_highlights_exist_only_on_the_local_pilots_ship_at_quality_2(int quality, bool local, bool kept)
    {
        using var world = new EffectsWorld(quality, Utilities.GAMEPLAY_SCENE);
        var ship = EffectsWorld.Ship(local);
        world.Run(0.2f);
        // Inactive children are counted too, so a highlight that was merely switched off would
        // fail the rows that expect none.
        Assert.Equal(kept, ship.GetComponentsInChildren<FXShipHighligh>(includeInactive: true).Length > 0);
        Assert.Equal(kept, ship.GetComponent<FXShipHiglightController>() != null);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_emission_pulse_runs_only_at_quality_2_in_the_hangar(int quality, bool pulses)
    {
        using var world = new EffectsWorld(quality, Utilities.MENU_SCENE);
        var pulse = new GameObject("pulse").AddComponent<FXEmissionColor>();
        world.Run(EffectsWorld.Frame);
        Assert.Equal(pulses, pulse.enableEmission);
    }

    /// <summary>
    /// The rows sit 100 units either side of 2000, 3000 and 4000 for levels 0, 1 and 2. They pin
    /// each limit to that band, not to an exact value.
    /// </summary>
    [Theory]
    [InlineData(0, 1900f, true)]
    [InlineData(0, 2100f, false)]
    [InlineData(1, 2900f, true)]
    [InlineData(1, 3100f, false)]
    [InlineData(2, 3900f, true)]
    [InlineData(2, 4100f, false)]
    public void Pooled_effects_spawn_within_the_levels_range(int quality, float distance, bool spawned)
    {
        using var world = new EffectsWorld(quality);
        var at = new GameObject("at").transform;
        // The offset runs along one axis from the camera, so the distance to the camera equals the
        // row's distance.
        at.position = world.Camera.transform.position + new Vector3(0f, 0f, distance);
        Utilities.SpawnFX("ship-death", at);
        // An inactive instance does not count as spawned. No frame runs in between, so the
        // decision must be made inside the SpawnFX call.
        Assert.Equal(spawned, EngineObject.FindObjectsOfType<FXController>().Any(c => c.gameObject.activeInHierarchy));
    }

    /// <summary>
    /// Dirt goes when both conditions meet: quality 2 and post-processing off. Levels 0 and 1 keep
    /// it although post-processing is off there too.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    public void With_post_processing_off_only_quality_2_drops_the_lens_dirt(int quality, bool postProcessing, bool kept)
    {
        using var world = new EffectsWorld(quality);
        GraphicsUtilities.CurrentPostProcessing = postProcessing;
        var dirt = new GameObject("dirt").AddComponent<ImageProcessing>();
        world.Run(EffectsWorld.Frame);
        Assert.Equal(kept, dirt.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Colour_grading_and_flares_follow_their_settings(bool on)
    {
        using var world = new EffectsWorld(2);
        GraphicsUtilities.CurrentPostProcessing = on;
        GraphicsUtilities.CurrentFlares = on;
        var camera = new GameObject("graded");
        var filter = camera.AddComponent<Velthornix.Engine.Rendering.ColorGradingFilter>();
        var grading = camera.AddComponent<FXCameraPostProcessController>();
        grading.amplifyPost = filter;
        var flares = Flares("sun");
        world.Run(EffectsWorld.Frame);
        // The batch is loaded and the controller stays in StaticList in both cases, so turning
        // flares off deactivates the object without unloading or unregistering it.
        Assert.NotNull(flares.GetFlareBatch());
        Assert.Equal(on, filter.enabled);
        Assert.Equal(on, flares.gameObject.activeSelf);
        Assert.Contains(flares, FXProFlaresController.StaticList);
    }

    // Fields set before the object wakes, as a template sets them.
    private static FXProFlaresController Flares(string name)
    {
        var o = new GameObject("flares");
        o.SetActive(false);
        o.AddComponent<FXProFlaresController>().flareSetupResource = name;
        o.SetActive(true);
        return o.GetComponent<FXProFlaresController>()!;
    }

    [Fact]
    public void A_map_takes_its_colour_tables_and_an_unknown_flare_name_is_logged_once_and_skipped()
    {
        using var world = new EffectsWorld(2);
        GraphicsUtilities.CurrentPostProcessing = true;
        Velthornix.Engine.Scenes.SceneManager.RegisterScene("fx-check", static _ => { });
        Velthornix.Engine.Scenes.SceneManager.LoadScene("fx-check");
        // The frame lets the scene load take effect before the graded object is created.
        world.Run(EffectsWorld.Frame);
        var filter = new GameObject("graded").AddComponent<Velthornix.Engine.Rendering.ColorGradingFilter>();
        filter.gameObject.AddComponent<FXCameraPostProcessController>().amplifyPost = filter;
        // Two controllers are made for each bad name, yet one log entry per name is expected, so
        // the logging is tied to the name and not to the controller.
        foreach (var name in new[] { "../sun", "no-such-flare" })
        {
            for (int i = 0; i < 2; i++)
            {
                Flares(name);
            }
        }
        world.Run(EffectsWorld.Frame);
        Assert.NotNull(filter.lutTexture);
        Assert.Equal(0.25f, filter.blendAmount);
        Assert.Equal(1, world.Log.Entries.Count(e => e.Line.Contains("flares/no-such-flare", StringComparison.Ordinal)));
        Assert.Equal(1, world.Log.Entries.Count(e => e.Line.Contains("flares/../sun", StringComparison.Ordinal)));
    }
}
