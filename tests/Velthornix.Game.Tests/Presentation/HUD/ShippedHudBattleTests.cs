/*
 * Plays one battle end to end through the GameHarness and checks what the pilot's HUD shows. The
 * single test moves through stages that depend on each other: hangar, match search, battle scene,
 * a forced reload, then a forced death. Game state is touched through the pilot's Run and Read,
 * while Eventually and Until advance the game until a condition holds or a limit is reached. Strip
 * and ShownDeathScreen turn HUD objects into values that can be compared and printed on failure.
 */
using System.Numerics;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Tests.Presentation.HUD;

/// <summary>
/// A new pilot's battle against bots on the local services with the shipped content, read from the pilot's HUD: a
/// gun slot's "RELOADING" strip goes once the reload is done, and the death screen names what happened after the
/// pilot's ship is destroyed.
/// </summary>
public sealed class ShippedHudBattleTests
{
    [Fact]
    public async Task A_reload_clears_its_message_within_the_reload_time_and_a_death_shows_the_death_screen()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", pilot);
        // The search needs the room service, so the test waits for that connection after the
        // hangar has been reached.
        h.Eventually("the hangar connected the room service", () => pilot.Network.connectionState == ClientState.ConnectedToMaster);
        pilot.Run(() => UIGameSearchWindow.Instance!.Search());
        // The scene name alone is not enough: the ship, its weapons and the HUD markers appear
        // separately, and the first marker slot may still be null while the list already has
        // entries.
        h.Eventually("the pilot's ship flies in the battle scene with its HUD slots built", () => pilot.Read(() =>
            SceneManager.GetActiveScene().name == Utilities.GAMEPLAY_SCENE
            && PlayerInput.Instance?.spaceShip is { } ship && ship.weapons.Count > 0
            && HUDController.Instance?.weaponMarkers is { Count: > 0 } markers && markers[0] != null),
            TimeSpan.FromMinutes(2), pilot.Describe);

        // Weapon 0 and marker 0 belong to the same slot, so the reload time read here is the one
        // that the strip has to keep to.
        var (rechargeTime, marker) = pilot.Read(() =>
        {
            var weapon = PlayerInput.Instance!.spaceShip!.weapons[0]!;
            return (weapon.rechargeTime, HUDController.Instance!.weaponMarkers![0]!);
        });
        pilot.Run(() =>
        {
            // Emptying the charges first gives Recharge something to refill, so no shots have to
            // be fired.
            var weapon = PlayerInput.Instance!.spaceShip!.weapons[0]!;
            weapon.currentChargeCount = 0;
            weapon.Recharge();
        });
        h.Until("the reload shows its message", () => pilot.Read(() => Strip(marker).Alpha > 0.9f && Strip(marker).Text.Length > 0),
            10, () => pilot.Read(() => Strip(marker).ToString()));
        // The reload time is rounded up to whole frames and 15 are added as a margin: a reload of
        // 10.2 frames gives 11 + 15 = 26.
        int frames = (int)MathF.Ceiling(rechargeTime / GameHarness.FrameSeconds) + 15;
        h.Until("the message is gone within the reload time", () => pilot.Read(() => Strip(marker).Alpha < 0.01f),
            frames, () => pilot.Read(() => Strip(marker).ToString()));

        pilot.Run(() =>
        {
            // The killer must be a living reference to a bot on another team. First throws when
            // there is none, which ends the test here instead of at a later timeout.
            var own = SpaceShipNetworkBehaviour.Local!;
            var killer = SpaceShipNetworkBehaviour.AllShips.First(s => s && s.IsBot && s.GetTeam() != own.GetTeam());
            // The damage is far above a normal hull, so one hit kills, and it carries the bot's id
            // so that the death has an attacker to report.
            own.GetOwner()!.ApplyDamage(new AttackArgs(1e7f, Vector3.Zero, Vector3.UnitX, own.GetNetworkId(), killer.GetNetworkId()));
        });
        h.Eventually("the death screen shows who destroyed the pilot", () => pilot.Read(() =>
            ShownDeathScreen() is { } screen && screen.messageGroup!.alpha > 0.5f && !string.IsNullOrEmpty(screen.mainMessage!.text)),
            TimeSpan.FromSeconds(30), () => pilot.Read(() => ShownDeathScreen() is { } s
                ? $"alpha {s.messageGroup?.alpha}, main '{s.mainMessage?.text}', bottom '{s.seconMessage?.text}'"
                : "no death screen"));
    }

    /// <summary>
    /// Gives null while no death screen exists, which the waiting condition treats as not yet
    /// shown.
    /// </summary>
    private static HUDDeathScreenMessage? ShownDeathScreen() =>
        Engine.Core.EngineObject.FindObjectsOfType<HUDDeathScreenMessage>().FirstOrDefault();

    /// <summary>
    /// Without a CanvasGroup the strip counts as fully opaque, so a missing group cannot pass for a
    /// message that has faded out.
    /// </summary>
    private static (float Alpha, string Text) Strip(HUDWeaponMarker marker)
    {
        var message = marker.weaponMessage!;
        return (message.GetComponent<CanvasGroup>()?.alpha ?? 1f, message.text ?? "");
    }
}
