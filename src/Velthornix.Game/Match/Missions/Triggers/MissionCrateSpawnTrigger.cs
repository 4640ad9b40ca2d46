using System.Collections;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>Scatters crates over its spawn points, one a frame, on the master client; complete at once.</summary>
public class MissionCrateSpawnTrigger : MissionTrigger
{
    /// <summary>Where crates may appear, in order.</summary>
    public List<Transform?> mSpawnPoints = [];

    /// <summary>The crate names to draw from.</summary>
    public List<string> mCrates = [];

    /// <summary>Chance of a crate per point, 0..1.</summary>
    public float mCrateSpawnChance = 1f;

    /// <inheritdoc />
    public override void Init(int complexity, Action? callback)
    {
        base.Init(complexity, callback);
        if (Engine.Networking.Network.isInstalled && Engine.Networking.Network.isMasterClient && mCrates.Count > 0)
        {
            StartCoroutine(SpawnRoutine());
        }
        Activate();
    }

    private IEnumerator SpawnRoutine()
    {
        float chance = Math.Clamp(float.IsFinite(mCrateSpawnChance) ? mCrateSpawnChance : 0f, 0f, 1f);
        for (int i = 0; i < mSpawnPoints.Count; i++)
        {
            var point = mSpawnPoints[i];
            if (point != null)
            {
                PhotonCrateManager.SpawnCrate(mCrates[PhotonCrateManager.WorldRandom.Range(0, mCrates.Count)], chance, point.position);
            }
            yield return null;
        }
    }
}
