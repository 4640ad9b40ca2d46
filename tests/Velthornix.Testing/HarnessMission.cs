namespace Velthornix.Testing;

/// <summary>
/// A mission as <see cref="GameHarness.SetMissions"/> writes it: its type, complexity, standing faction, rewards (kind
/// and count, in order; a standing reward's count is the mission's standing score) and state.
/// </summary>
public sealed record HarnessMission(int Type, int Complexity, int Fraction, IReadOnlyList<(int Type, int Count)> Rewards,
    bool Finished = false, bool Rewarded = false);
