namespace Velthornix.Rooms;

/// <summary>View id arithmetic: actor number x 1000 + k for a player's objects (k 1 to 999), 1 to 999 for the room's.</summary>
public static class ViewIds
{
    /// <summary>How many view ids each actor owns.</summary>
    public const int PerActor = 1000;

    /// <summary>Highest view id of a room-owned object.</summary>
    public const int MaxRoomViewId = PerActor - 1;

    /// <summary>True for the ids of room-owned objects.</summary>
    public static bool IsRoomOwned(int viewId) => viewId is >= 1 and <= MaxRoomViewId;

    /// <summary>The actor whose range holds <paramref name="viewId"/>; 0 for room-owned or invalid ids.</summary>
    public static int OwnerActor(int viewId) => viewId >= PerActor && viewId % PerActor != 0 ? viewId / PerActor : 0;

    /// <summary>The <paramref name="k"/>-th view id of an actor.</summary>
    public static int ForActor(int actorNumber, int k) => actorNumber * PerActor + k;
}
