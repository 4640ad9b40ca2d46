using Velthornix.Engine.Core;

namespace Velthornix.Game.Match;

/// <summary>
/// The round manager of the battle scene: one per world while a battle runs. It holds the round's state and raises
/// <see cref="OnGameStateChanged"/> once, with the local outcome, when the round ends.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class PhotonNetworkBehaviour : SingletonBehaviour<PhotonNetworkBehaviour>
{
    /// <summary>The round's state: Playing until the round ends.</summary>
    public GamePlayState mState = GamePlayState.Playing;

    /// <summary>Raised once when the round ends, with the local outcome.</summary>
    public event Action<GamePlayState>? OnGameStateChanged;

    /// <summary>The round manager of the current world, or null.</summary>
    public static PhotonNetworkBehaviour? Instance => Registered;

    /// <summary>The newest manager replaces an older one of the same world.</summary>
    protected override DuplicateRule Duplicates => DuplicateRule.Replace;

    /// <summary>Whether the round is playing.</summary>
    public bool RoundIsPlaying() => mState == GamePlayState.Playing;

    /// <summary>The round's state.</summary>
    public GamePlayState GetState() => mState;

    /// <summary>Ends the round with <paramref name="state"/> when it differs from the current one.</summary>
    public void ForceEndRound(GamePlayState state)
    {
        if (state == mState)
        {
            return;
        }
        mState = state;
        OnGameStateChanged?.Invoke(mState);
    }
}
