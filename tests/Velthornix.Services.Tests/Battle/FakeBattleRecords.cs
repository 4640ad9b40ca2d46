/*
 * Stands in for the store and the push service behind the battle server: sign-ins are worked out
 * from the token text alone, while outcomes and notifications are queued in memory for the tests
 * to compare.
 */
using System.Collections.Concurrent;
using Velthornix.Services.Backend;
using Velthornix.Services.Battle;

namespace Velthornix.Services.Tests.Battle;

/// <summary>A store with fixed sign-ins ("token-N"/"verify-N" is pilot N) that keeps what it records.</summary>
internal sealed class FakeBattleRecords : IBattleRecordStore
{
    public ConcurrentQueue<(string CharacterId, BattleOutcome Outcome)> Recorded { get; } = new();

    /// <summary>
    /// Both tokens must carry the same suffix: "token-7" with "verify-7" gives "char-7" and "pilot
    /// 7", while "token-7" with "verify-8" gives null. The prefix test runs first, so the slice at
    /// 6 never meets a shorter token.
    /// </summary>
    public SignedInPilot? ValidateSignIn(string accessToken, string verifyToken) =>
        accessToken.StartsWith("token-", StringComparison.Ordinal) && verifyToken == "verify-" + accessToken[6..]
            ? new SignedInPilot("char-" + accessToken[6..], "pilot " + accessToken[6..])
            : null;

    public string? NotificationIdOf(string characterId) => null;

    public Task<RecordedBattle?> RecordBattleAsync(string characterId, BattleOutcome outcome)
    {
        Recorded.Enqueue((characterId, outcome));
        // The outcome is queued before the count is read, so the first battle is "battle-1".
        return Task.FromResult<RecordedBattle?>(new RecordedBattle("battle-" + Recorded.Count, outcome.Credits, outcome.Exp));
    }
}

/// <summary>Keeps the push notifications it is asked to send.</summary>
internal sealed class RecordingPushNotifier : IPushNotifier
{
    public ConcurrentQueue<(string CharacterId, IReadOnlyDictionary<string, string> Data)> Sent { get; } = new();

    public void Send(string characterId, IReadOnlyDictionary<string, string> data) => Sent.Enqueue((characterId, data));
}
