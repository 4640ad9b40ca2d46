using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.Maps;

/// <summary>
/// The two spawn groups of a map: the children of <see cref="mSpotsA"/> and <see cref="mSpotsB"/> are the spots
/// (position and rotation), each with a marker child that the built copy removes. Picks a free spot for a team.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class MapSpots : Behaviour
{
    /// <summary>A spot within this distance of a ship is taken.</summary>
    public const float TakenDistance = 5f;

    private static readonly Logger s_log = Log.For(nameof(MapSpots));

    /// <summary>Group A.</summary>
    public Transform? mSpotsA;

    /// <summary>Group B.</summary>
    public Transform? mSpotsB;

    /// <summary>Team of group A.</summary>
    public Team mSpotsATeam = Team.blue;

    /// <summary>Team of group B.</summary>
    public Team mSpotsBTeam = Team.red;

    private readonly List<Transform> _candidates = [];
    private readonly List<Transform> _free = [];
    // Spots handed out in the current frame: a ship placed there joins the battle's ships only when it starts, a
    // frame later, so without these every bot of one spawning frame would see all spots free.
    private readonly List<Vector3> _handedOut = [];
    private int _handedOutFrame = -1;

    /// <summary>The random source of the choices (the world's by default; tests seed their own).</summary>
    public Random random
    {
        get => _random ??= WorldRandom.Current;
        set => _random = value;
    }

    private Random? _random;

    /// <summary>Sets both groups' teams.</summary>
    public void SetTeams(Team spotsATeam, Team spotsBTeam)
    {
        mSpotsATeam = spotsATeam;
        mSpotsBTeam = spotsBTeam;
    }

    /// <summary>Number of spots in group A.</summary>
    public int TeamSpotsCount() => mSpotsA != null ? mSpotsA.childCount : 0;

    /// <summary>The i-th spot of group A.</summary>
    public Transform GetSpotA(int i) => mSpotsA!.GetChild(i);

    /// <summary>The i-th spot of group B.</summary>
    public Transform GetSpotB(int i) => mSpotsB!.GetChild(i);

    /// <summary>Swaps the two groups with probability one half.</summary>
    public void Randomize()
    {
        if (random.NextDouble() < 0.5)
        {
            (mSpotsA, mSpotsB) = (mSpotsB, mSpotsA);
        }
    }

    /// <summary>
    /// A spot for <paramref name="team"/>: a random free spot of its group (no ship within 5 units, and none handed out
    /// earlier in the same frame), or a random spot of the group when all are taken. A team of neither group is warned about and gets group A. <paramref name="i"/> is
    /// not used.
    /// </summary>
    public Transform? GetRespawnPointByTeam(Team team, int i)
    {
        Transform? group;
        if (team == mSpotsBTeam)
        {
            group = mSpotsB;
        }
        else if (team == mSpotsATeam)
        {
            group = mSpotsA;
        }
        else
        {
            s_log.Warning($"Team {team} has no spawn group on {gameObject.name} (groups: {mSpotsATeam}, {mSpotsBTeam}); group A is used");
            group = mSpotsA;
        }
        if (group == null || group.childCount == 0)
        {
            return null;
        }

        _candidates.Clear();
        _free.Clear();
        if (_handedOutFrame != Engine.Timing.Time.frameCount)
        {
            _handedOutFrame = Engine.Timing.Time.frameCount;
            _handedOut.Clear();
        }
        CollectActive(group, _candidates);
        var ships = BattleShips.Current;
        foreach (var candidate in _candidates)
        {
            if (!IsTaken(candidate.position, ships) && !IsHandedOut(candidate.position))
            {
                _free.Add(candidate);
            }
        }
        var answer = _free.Count > 0
            ? _free[random.Next(_free.Count)]
            : group.GetChild(random.Next(group.childCount));
        _candidates.Clear();
        _free.Clear();
        _handedOut.Add(answer.position);
        return answer;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        // The built copy drops each spot's marker; only spots that exist are touched when the groups differ in size.
        int a = mSpotsA != null ? mSpotsA.childCount : 0;
        int b = mSpotsB != null ? mSpotsB.childCount : 0;
        for (int index = 0; index < Math.Max(a, b); index++)
        {
            if (index < a)
            {
                DropMarker(mSpotsA!.GetChild(index));
            }
            if (index < b)
            {
                DropMarker(mSpotsB!.GetChild(index));
            }
        }
    }

    private static void DropMarker(Transform spot)
    {
        if (spot.childCount > 0)
        {
            Destroy(spot.GetChild(0).gameObject);
        }
    }

    private static void CollectActive(Transform parent, List<Transform> into)
    {
        for (int c = 0; c < parent.childCount; c++)
        {
            var child = parent.GetChild(c);
            if (child.gameObject.activeInHierarchy)
            {
                into.Add(child);
            }
            CollectActive(child, into);
        }
    }

    private bool IsHandedOut(Vector3 spot)
    {
        foreach (var given in _handedOut)
        {
            if (Vector3.Distance(given, spot) <= TakenDistance)
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsTaken(Vector3 spot, IBattleShips? ships)
    {
        if (ships is null)
        {
            return false;
        }
        for (int s = 0; s < ships.ShipCount; s++)
        {
            if (Vector3.Distance(ships.GetShipPosition(s), spot) <= TakenDistance)
            {
                return true;
            }
        }
        return false;
    }
}
