using Velthornix.Engine.Networking;
using Velthornix.Game.Hangar;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Rooms.Client;

namespace Velthornix.App;

/// <summary>
/// The --battle seam: presses the hangar's BATTLE control once this hangar start's first refresh has completed and
/// the room service is connected.
/// </summary>
internal static class BattleSearch
{
    /// <summary>Presses BATTLE when the hangar is ready; true once it has been pressed.</summary>
    public static bool TryStart()
    {
        if (!Utilities.IsMainMenu() || UIBattleButton.Instance is not { } battle || !battle.dataReady)
        {
            return false;
        }
        // The hangar connects the room service when it opens; a search before the connection stands would fail.
        if (!Network.isInstalled || Network.connectionState != ClientState.ConnectedToMaster)
        {
            return false;
        }
        return battle.Press();
    }
}
