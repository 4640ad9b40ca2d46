using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Rooms.Client;

namespace Velthornix.App;

/// <summary>
/// The --battle seam: presses the hangar's battle button once the hangar shows the pilot's profile and the room service
/// is connected.
/// </summary>
internal static class BattleSearch
{
    /// <summary>Starts the battle search when the hangar is ready; true once it has started.</summary>
    public static bool TryStart()
    {
        if (!Utilities.IsMainMenu() || UIGameSearchWindow.Instance is not { } search || !search)
        {
            return false;
        }
        // The hangar connects the room service when it opens; a search before the connection stands would fail.
        if (!Network.isInstalled || Network.connectionState != ClientState.ConnectedToMaster)
        {
            return false;
        }
        var hangar = EngineObject.FindObjectsOfType<HangarStandIn>();
        if (hangar.Length == 0 || !hangar[0].dataReady)
        {
            return false;
        }
        search.Search();
        return true;
    }
}
