namespace Velthornix.Services.Backend;

/// <summary>A signed-in pilot as the battle server knows it.</summary>
public sealed record SignedInPilot(string CharacterId, string Name);

/// <summary>One pilot's result of a finished battle: the base credits and experience it earned.</summary>
public sealed record BattleOutcome(bool Win, int Kills, int Deaths, int Credits, int Exp);

/// <summary>A battle as recorded: its id and what was credited (a licensed pilot receives an extra share).</summary>
public sealed record RecordedBattle(string BattleId, int CreditedCredits, int CreditedExp);

/// <summary>
/// The backend store as the in-process battle server uses it: checking the sign-in of a verify message and recording
/// finished battles with their rewards. Calls are thread-safe; each runs in its own transaction.
/// </summary>
public interface IBattleRecordStore
{
    /// <summary>The pilot signed in with these tokens, or null when the access token is unknown or the verification token does not match it.</summary>
    SignedInPilot? ValidateSignIn(string accessToken, string verifyToken);

    /// <summary>
    /// Records a battle for the character and pays its rewards, completing once that is committed; null when there is
    /// no such character.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A count or reward is negative (thrown at once).</exception>
    Task<RecordedBattle?> RecordBattleAsync(string characterId, BattleOutcome outcome);

    /// <summary>The push user id the character's device gave at its last sign-in; null when none is known.</summary>
    string? NotificationIdOf(string characterId);
}
