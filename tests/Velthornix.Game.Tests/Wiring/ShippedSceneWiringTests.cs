/*
 * Checks that scenes built from shipped content have their component fields filled and exactly one
 * enabled audio listener. Rig and Battle yield Wire records, Battle repeating the rig's before
 * adding its own; AssertWired evaluates their IsSet closures through a read delegate, so each
 * check runs in the world that owns the components. The camera template is tested in a bare
 * headless host, while the other scenes need the full game harness. OneListener also serves the
 * battle sound tests, which compare its result with a known listener.
 */
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Presentation.Voice;

namespace Velthornix.Game.Tests.Wiring;

/// <summary>
/// The shipped scenes built from the shipped content as a player reaches them (no hand-made fixture): every field the
/// scene is meant to fill is filled, component by component, and each scene has one listener that hears it.
/// </summary>
public sealed class ShippedSceneWiringTests
{
    /// <summary>One field a scene fills: the component, the field, and whether it is set as it should be (read in the scene's world).</summary>
    private sealed record Wire(string Component, string Field, Func<bool> IsSet);

    /// <summary>The pilot voice's line ids, every one of which a battle can ask for.</summary>
    private static readonly string[] s_voiceIds =
    [
        "init", "shield_damaged", "ship_damaged", "target_locked", "scaning", "fire_range", "special_weapon_ready", "alert",
        "target_destroyed", "launch_missiles", "shield_restore", "full_speed", "proximity_alert", "hyperspace_init",
        "hyperspace_completed",
    ];

    // What the camera rig fills by itself.
    private static IEnumerable<Wire> Rig()
    {
        // The iterator runs only when enumerated, so callers must enumerate it inside the scene's
        // world once the HUD exists. The closures keep this instance but read its fields anew on
        // each check.
        var hud = HUDController.Instance!;
        yield return new("HUDController", "audioListener",
            () => hud.audioListener != null && hud.gameCamera != null && hud.audioListener.gameObject == hud.gameCamera.gameObject);
        // A HUDDeathScreenMessage in this field would pass a plain null check, so that type is
        // ruled out by name.
        yield return new("HUDController", "combatMessage", () => hud.combatMessage != null && hud.combatMessage is not HUDDeathScreenMessage);
        yield return new("HUDController", "hudCombatStatistics", () => hud.hudCombatStatistics != null);
        // The statistics must point at the very message the HUD controller holds; a second message
        // object would leave one of them out of step.
        yield return new("HUDCombatStatistics", "combatMessage",
            () => hud.hudCombatStatistics != null && hud.hudCombatStatistics.combatMessage != null && hud.hudCombatStatistics.combatMessage == hud.combatMessage);
        yield return new("HUDController", "hudMessages", () => hud.hudMessages != null && hud.hudMessages.textTemplate != null);
        yield return new("HUDMessages", "lockedAudio", () => Sounds(hud.hudMessages?.lockedAudio));
        yield return new("HUDMessages", "inFireRangeAudio", () => Sounds(hud.hudMessages?.inFireRangeAudio));
        yield return new("HUDMessages", "threatAudio", () => Sounds(hud.hudMessages?.threatAudio));
        yield return new("HUDController", "fireButtonSprite", () => hud.fireButtonSprite?.texture is { width: > 0 });
        // The two sprites must differ, since one sprite in both fields would pass every other
        // check here.
        yield return new("HUDController", "fireAutoButtonSprite",
            () => hud.fireAutoButtonSprite?.texture is { width: > 0 } && hud.fireAutoButtonSprite != hud.fireButtonSprite);
    }

    // What a battle scene fills around the rig once the pilot's HUD has started.
    private static IEnumerable<Wire> Battle(bool deathCamera)
    {
        // Rig is enumerated here as part of Battle, so one ToArray on the result captures both HUD
        // instances in the same world.
        foreach (var wire in Rig())
        {
            yield return wire;
        }
        var hud = HUDController.Instance!;
        yield return new("HUDController", "voiceController", () => hud.voiceController != null && hud.voiceController == VoiceController.Instance);
        yield return new("VoiceController", "voiceSource", () => VoiceController.Instance?.voiceSource is { } source && source.isActiveAndEnabled);
        // One voice set must match the pilot's faction, and within it each id in s_voiceIds needs
        // an entry with at least one clip of non-zero length. The closure reads hud.spaceShip, so
        // the pilot's ship must already be attached to the HUD.
        yield return new("VoiceController", "voices (the pilot's faction, every line with a clip)", () =>
            VoiceController.Instance is { voices: { } voices } && voices.Any(v => v != null && v.faction == hud.spaceShip!.faction
                && s_voiceIds.All(id => v.voices.Any(r => r.voiceId == id && r.voiceClips.Any(c => c is { length: > 0f })))));
        // Either of the rig's two fire sprites is accepted, compared by reference so that a
        // look-alike copy does not count.
        yield return new("HUDController (on)", "fireImage.sprite", () => hud.fireImage?.sprite is { } s && (ReferenceEquals(s, hud.fireButtonSprite) || ReferenceEquals(s, hud.fireAutoButtonSprite)));
        if (deathCamera)
        {
            yield return new("HandheldCameraController", "listener",
                () => HandheldCameraController.Instance?.listener is { } ears && ears.gameObject == HandheldCameraController.Instance.gameObject);
        }
        yield return new("scene", "one listener, the rig's", () => OneListener() is { } ears && ears == hud.audioListener);
    }

    /// <summary>
    /// All is true for an empty array, so the length check is what rejects a player with no clips.
    /// </summary>
    private static bool Sounds(SFXPlayer? player) =>
        player != null && player.audioSource != null && player.audioClips.Length > 0 && player.audioClips.All(c => c is { length: > 0f });

    /// <summary>The scene's one enabled listener, or none when it has none or several.</summary>
    internal static AudioListener? OneListener()
    {
        // Disabled or inactive listeners are left out, so the death camera's own listener may
        // exist beside the rig's as long as only one is on. Zero and two enabled listeners both
        // give null.
        var on = EngineObject.FindObjectsOfType<AudioListener>().Where(l => l.isActiveAndEnabled).ToArray();
        return on.Length == 1 ? on[0] : null;
    }

    /// <summary>
    /// Gathers the failing wires before asserting, so one run names all the unset fields instead of
    /// stopping at the first.
    /// </summary>
    private static void AssertWired(IEnumerable<Wire> wires, Func<Func<bool>, bool> read, string scene)
    {
        var unset = wires.Where(w => !read(w.IsSet)).Select(w => $"{w.Component}.{w.Field}").ToArray();
        Assert.True(unset.Length == 0, $"{scene} leaves unset: {string.Join(", ", unset)}");
    }

    /// <summary>
    /// These are case labels for the test below; "mission map" has no arm of its own there and
    /// falls to the default one.
    /// </summary>
    public static TheoryData<string> Scenes => ["player-camera", "gameplay-scene", "training-navigation", "mission map"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public async Task The_shipped_scene_fills_every_field_it_owns_and_has_one_listener(string scene)
    {
        if (scene == "player-camera")
        {
            // The camera template needs no battle, so a headless world is enough and the closures
            // can be called directly in it.
            using var host = new HeadlessHost();
            GameLayers.Apply(host.World);
            var rig = ShippedScenes.Template("player", "player-camera");
            host.Step(0.02f);
            // Proves that the static instance belongs to the rig just built, since Rig reads its
            // fields through that instance.
            Assert.Same(rig.GetComponentInChildren<HUDController>(true), HUDController.Instance);
            AssertWired(Rig().ToArray(), set => set(), scene);
            return;
        }

        await using var h = await GameHarness.StartAsync();
        var pilot = scene switch
        {
            "gameplay-scene" => ShippedScenes.Battle(h),
            "training-navigation" => ShippedScenes.Tutorial(h),
            _ => ShippedScenes.Mission(h, out _),
        };
        // ToArray runs the iterator inside the pilot's world; the closures are evaluated later,
        // each through pilot.Read. The tutorial is the one scene checked without a death camera.
        var wires = pilot.Read(() => Battle(deathCamera: scene != "training-navigation").ToArray());
        AssertWired(wires, pilot.Read, scene);
    }

    [Fact]
    public async Task The_start_screen_and_the_hangar_each_have_one_listener()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = h.AddClient();
        h.Eventually("the start screen shows", () => pilot.Read(() =>
            Velthornix.Engine.Scenes.SceneManager.GetActiveScene().name == Velthornix.Game.Shell.Helpers.Utilities.STARTING_SCENE));
        // OneListener gives null for several listeners as well as for none, so this single
        // comparison covers both failures.
        h.Check("the start screen has one listener", () => pilot.Read(OneListener) != null);
        h.ReachHangar("the pilot reaches the hangar", pilot);
        h.Check("the hangar has one listener", () => pilot.Read(OneListener) != null);
    }
}
