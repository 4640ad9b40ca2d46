using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

public partial class HUDController
{
    /// <summary>The centre message (crate pick-ups).</summary>
    public HUDCombatMessage? combatMessage;

    /// <summary>The team panel and its centre message for kill results.</summary>
    public HUDCombatStatistics? hudCombatStatistics;

    /// <summary>The message ticker.</summary>
    public HUDMessages? hudMessages;

    partial void InitMessages()
    {
        if (hudMessages)
        {
            hudMessages!.Init();
        }
    }

    partial void ShowCrateMessage(Crate crate)
    {
        if (combatMessage && crate)
        {
            combatMessage!.ShowMessageOnce(HUDStrings.Term("crate-pickup"), crate.Description, "");
        }
    }
}
