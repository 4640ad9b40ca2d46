/*
 * Loads a shipped mission, waits until its runner reports that it has started, and then polls the
 * HUD's centre message until it shows the localized title and the description of task 0.
 */
using Velthornix.Engine.Localization;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Game.Tests.Wiring;

/// <summary>A shipped mission as the pilot reads it: the first task on the HUD's centre message.</summary>
public sealed class ShippedMissionMessageTests
{
    private static HUDCombatMessage Centre() => HUDController.Instance!.hudCombatStatistics!.combatMessage!;

    [Fact]
    public async Task The_centre_message_shows_the_first_task_once_the_warp_in_has_ended()
    {
        await using var h = await GameHarness.StartAsync();
        var pilot = ShippedScenes.Mission(h, out _);
        var runner = pilot.Read(() => MissionBase.Instance!);
        h.Eventually("the warp-in ends", () => pilot.Read(runner.MissionIsStarted));
        // Both texts are compared in upper case, as the message shows them. The length check keeps
        // an empty description from matching an empty line, and the alpha checks demand a message
        // that is really visible, not just filled in.
        h.Until("the first task is on the centre message", () => pilot.Read(() =>
            Centre().m_targetAlpha == 1f && Centre().messageGroup!.alpha > 0.9f
            && Centre().mainMessage!.text == LocalizationManager.GetTermTranslation("mission-list-updated").ToUpperInvariant()
            && Centre().seconMessage!.text == runner.GetTaskDescription(0).ToUpperInvariant()
            && runner.GetTaskDescription(0).Length > 0), 150,
            () => pilot.Read(() => $"'{Centre().mainMessage?.text}' / '{Centre().seconMessage?.text}' at {Centre().messageGroup?.alpha}; task '{runner.GetTaskDescription(0)}'"));
    }
}
