using Velthornix.Engine.Logging;
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Hangar;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Rooms.Client;

namespace Velthornix.App;

/// <summary>
/// The --mission seam: once the hangar shows the pilot's profile and the room service is connected, asks the backend
/// for its missions, starts the first one offered and goes into it, as the missions window's start does.
/// </summary>
internal static class MissionStart
{
    private static readonly Logger s_log = Log.For(nameof(MissionStart));

    /// <summary>Asks for the missions when the hangar is ready; true once asked (the rest follows the answers).</summary>
    public static bool TryStart()
    {
        // Ready as for a battle: the hangar's first refresh has completed and the room service is connected.
        if (!Utilities.IsMainMenu() || UIBattleButton.Instance is not { } battle || !battle.dataReady
            || !Network.isInstalled || Network.connectionState != ClientState.ConnectedToMaster)
        {
            return false;
        }
        BackendManager.FetchMissions(e => s_log.Error("No missions: " + e.Message), Offered);
        return true;
    }

    private static void Offered(HttpMissions missions)
    {
        if (missions.missions is not { Length: > 0 } offered)
        {
            s_log.Error("The backend offers no mission.");
            return;
        }
        var mission = offered[0];
        s_log.Info($"Starting the mission {mission.id}.");
        BackendManager.MissionStart(mission.id!, e => s_log.Error("The mission start was refused: " + e.Message), result =>
        {
            if (result.success)
            {
                PhotonNetworkConnector.Instance.StartMission(mission, null);
            }
            else
            {
                s_log.Error("The mission start was refused.");
            }
        });
    }
}
