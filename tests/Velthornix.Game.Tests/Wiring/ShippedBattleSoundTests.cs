using System.Numerics;
using Velthornix.Engine.Localization;
using Velthornix.Game.Backend;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Wiring;

/// <summary>
/// A shipped bots-only battle heard and read as the pilot meets it: the engine and the pilot's voice reach the
/// listener, the ticker reads "ready-to-launch" once a target is locked, and while the ship is down the death camera
/// listens, so the death's burst and explosion are heard and the music plays on.
/// </summary>
public sealed class ShippedBattleSoundTests
{
    private static SpaceShipFighter Ship() => PlayerInput.Instance!.spaceShip!;

    [Fact]
    public async Task The_pilot_hears_the_engine_and_a_voice_line_and_the_ticker_reads_ready_to_launch()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = ShippedScenes.Battle(h);

        // At the default volume levels a sound is heard at no less than a tenth of full scale.
        h.Until("the engine's loop is heard", () => pilot.Audio.Of("engine-loop").Any(v => v.PeakGain > 0.1f),
            100, () => string.Join(", ", pilot.Audio.Started.Select(v => $"{v.Clip} {v.PeakGain}")));

        // Looked for first: the line stays a few seconds, and the kits below may take many more on a busy machine.
        string ready = pilot.Read(() => LocalizationManager.GetTermTranslation("ready-to-launch").ToUpperInvariant());
        h.Until("within the first seconds a lock puts the ready line on the ticker", () => pilot.Read(() =>
        {
            var line = HUDController.Instance!.hudMessages!.readyToLaunchRemoveCallbak;
            return line != null && line.logText!.text == ready;
        }), 1000, pilot.Describe);

        string faction = pilot.Read(() => VoiceController.AssetName(Ship().faction));
        // A voice that comes while the radio speaks is dropped, and the kit's line comes with the backend's answer,
        // when another line may have started: the pilot tries again with the next kit once the first has worn off.
        bool heard = false;
        for (int attempt = 0; attempt < 3 && !heard; attempt++)
        {
            h.Eventually("the radio is free and a shield kit can be used", () => pilot.Read(() => !VoiceController.Instance!.voiceSource!.isPlaying
                && Ship().GetComponent<ConsumablesManager>()!.CanUseConsumable(ConsumableType.ShieldCharge)), TimeSpan.FromSeconds(30));
            pilot.Run(() => Assert.True(PlayerInput.Instance!.UseConsumable((int)ConsumableType.ShieldCharge)));
            h.Eventually("the backend answers the kit", () => pilot.Read(() => !Ship().GetComponent<ConsumablesManager>()!.waitingForResponse), TimeSpan.FromSeconds(10));
            h.Steps.RunFrames(10);
            heard = pilot.Audio.Started.Any(v => v.Clip.StartsWith(faction + "-shield_restore-", StringComparison.Ordinal) && v.PeakGain > 0.1f);
        }
        h.Check("the shield kit's voice line is heard", () => heard,
            () => string.Join(", ", pilot.Audio.Started.Select(v => $"{v.Clip} {v.PeakGain}")));

    }

    [Fact]
    public async Task A_crate_picked_up_shows_its_centre_message_and_sounds()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = ShippedScenes.Battle(h);
        Crate? crate = null;
        pilot.Run(() => crate = Velthornix.Game.Match.PhotonCrateManager.SpawnCrate("crate-repair", Ship().transform.position));
        h.Check("the master drops a crate on the ship", () => crate != null);
        string description = pilot.Read(() => crate!.Description.ToUpperInvariant());
        string pickup = pilot.Read(() => LocalizationManager.GetTermTranslation("crate-pickup").ToUpperInvariant());

        h.Eventually("the ship flies into the crate, and the centre message tells of the pick-up", () => pilot.Read(() =>
        {
            if (crate)
            {
                crate!.transform.position = Ship().transform.position;
            }
            return HUDController.Instance!.combatMessage is { } message && message.m_targetAlpha == 1f
            && message.mainMessage!.text == pickup && message.seconMessage!.text == description;
        }), detail: () => pilot.Read(() => $"crate {(crate ? "there" : "gone")} at {(crate ? System.Numerics.Vector3.Distance(crate!.transform.position, Ship().transform.position) : -1)}, message '{HUDController.Instance!.combatMessage?.mainMessage?.text}' {HUDController.Instance!.combatMessage?.m_targetAlpha}"));
        h.Check("and its sound is heard", () => pilot.Audio.Of("hud-pickup").Any(v => v.PeakGain > 0.1f));
    }

    [Fact]
    public async Task While_the_ship_is_down_the_death_camera_listens_and_the_rig_listens_again_after_the_respawn()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = ShippedScenes.Battle(h);
        var (rigEars, deathEars) = pilot.Read(() => (HUDController.Instance!.audioListener!, HandheldCameraController.Instance!.listener!));
        h.Check("the rig listens", () => pilot.Read(ShippedSceneWiringTests.OneListener) == rigEars);

        pilot.Run(() =>
        {
            var ship = Ship();
            int id = ship.GetShipNetworkBehaviour().GetNetworkId();
            ship.ApplyDamage(new AttackArgs(1e6f, Vector3.Zero, Vector3.UnitZ, id, id));
        });
        h.Eventually("the ship is down", () => pilot.Read(() => Ship().IsDeath()));
        h.Until("the death camera listens alone", () => pilot.Read(ShippedSceneWiringTests.OneListener) == deathEars, 5);
        h.Until("the ship's burst is heard from there", () => pilot.Audio.Of("ship-disable-blast").Any(v => v.PeakGain > 0.1f), 50,
            () => string.Join(", ", pilot.Audio.Started.TakeLast(8).Select(v => $"{v.Clip} {v.PeakGain}")));
        string music = pilot.Read(() => Velthornix.Game.Match.Maps.MapInstance.Instance!.mMapData!.mSoundTrackResourceName);
        h.Steps.RunFrames(50);
        h.Check("the music is still heard while the ship is down", () => pilot.Audio.Of(music).Any(v => !v.Stopped && v.Gain > 0.1f),
            () => string.Join(", ", pilot.Audio.Started.Select(v => $"{v.Clip} {v.Gain} {v.Stopped}")));

        h.Eventually("the wreck's explosion is heard", () => pilot.Audio.Of("ship-death-blast").Any(v => v.PeakGain > 0.1f),
            detail: () => string.Join(", ", pilot.Audio.Started.TakeLast(8).Select(v => $"{v.Clip} {v.PeakGain}")));
        h.Eventually("the ship respawns", () => pilot.Read(() => !Ship().IsDeath() && HUDController.Instance!.IsOn));
        h.Until("the rig listens alone again", () => pilot.Read(ShippedSceneWiringTests.OneListener) == rigEars, 5);
    }
}
