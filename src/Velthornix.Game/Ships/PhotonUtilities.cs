using Velthornix.Engine.Networking;
using Velthornix.Game.Match;

namespace Velthornix.Game.Ships;

/// <summary>Lookups over the current world's ship adapters (<see cref="SpaceShipNetworkBehaviour.AllShips"/>).</summary>
public static class PhotonUtilities
{
    /// <summary>The adapter whose view id is <paramref name="actorId"/>, or null.</summary>
    public static SpaceShipNetworkBehaviour? FindLocalObject(int actorId)
    {
        if (actorId == 0)
        {
            return null;
        }

        foreach (var ship in SpaceShipNetworkBehaviour.AllShips)
        {
            if (ship && ship.GetNetworkId() == actorId)
            {
                return ship;
            }
        }

        return null;
    }

    /// <summary>The first adapter whose view is owned by the actor <paramref name="actorId"/>, or null.</summary>
    public static SpaceShipNetworkBehaviour? FindLocalObjectByPlayer(int actorId)
    {
        if (actorId == 0)
        {
            return null;
        }

        foreach (var ship in SpaceShipNetworkBehaviour.AllShips)
        {
            if (ship && ship.photonView && ship.photonView!.ownerActorNr == actorId)
            {
                return ship;
            }
        }

        return null;
    }

    /// <summary>Red for blue, blue for any other team.</summary>
    public static Team GetAnotherTeam(Team team) => team == Team.blue ? Team.red : Team.blue;

    /// <summary>The number of adapters of <paramref name="team"/>, dead or alive.</summary>
    public static int GetAlivePlayers(Team team)
    {
        var n = 0;
        foreach (var ship in SpaceShipNetworkBehaviour.AllShips)
        {
            if (ship && ship.GetTeam() == team)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>A new list of the adapters of <paramref name="team"/> in list order; null when not in a room.</summary>
    public static List<SpaceShipNetworkBehaviour>? GetAllPlayerInTeam(Team team)
    {
        if (!Network.isInstalled || !Network.inRoom)
        {
            return null;
        }

        var list = new List<SpaceShipNetworkBehaviour>();
        foreach (var ship in SpaceShipNetworkBehaviour.AllShips)
        {
            if (ship && ship.GetTeam() == team)
            {
                list.Add(ship);
            }
        }

        return list;
    }
}
