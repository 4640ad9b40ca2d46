/*
 * Builds a battle HUD by hand in a headless host and drives its combat message through
 * MissionHud.Current.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.UI;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Game.Tests.Match.Missions;

public sealed class MissionHudTests
{
    [Fact]
    public void Without_a_face_of_its_own_the_battle_hud_shows_and_hides_the_missions_combat_message()
    {
        using var host = new HeadlessHost();
        host.Step(0f);
        var root = new GameObject("HUD");
        var hud = root.AddComponent<HUDController>();
        var message = new GameObject("CombatMessage").AddComponent<HUDCombatMessage>();
        message.mainMessage = new GameObject("Main").AddComponent<Text>();
        message.seconMessage = new GameObject("Second").AddComponent<Text>();
        message.thirdMessage = new GameObject("Third").AddComponent<Text>();
        hud.combatMessage = message;
        // The message is wired up before this step; the test does not set MissionHud.Current
        // itself, so the HUD must have supplied it by the time the step is done.
        host.Step(0.1f);

        var face = MissionHud.Current!;
        face.ShowCombatMessage("Task", "Destroy the pirates", "0/4");
        // The target alpha is checked, so the result does not depend on how far a fade has come.
        Assert.Equal(1f, message.m_targetAlpha);
        Assert.Contains("DESTROY THE PIRATES", message.seconMessage.text, StringComparison.OrdinalIgnoreCase);

        face.HideCombatMessage();
        Assert.Equal(0f, message.m_targetAlpha);
    }
}
