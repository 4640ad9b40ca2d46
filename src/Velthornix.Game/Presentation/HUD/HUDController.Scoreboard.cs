using Velthornix.Game.Menus;

namespace Velthornix.Game.Presentation.HUD;

public partial class HUDController
{
    // The battle-menu button and Tab open or close the scoreboard.
    partial void ToggleScoreboard(UIBattleResultsTable? table) => table?.Open();
}
