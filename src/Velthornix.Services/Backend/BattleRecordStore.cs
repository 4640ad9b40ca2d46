/*
 * Lets the battle server check a pilot's sign-in, find its push id and store battle results
 * through the stores of one shared BackendContext. The two lookups are plain reads, while
 * recording a battle does its character lookup, battle row, reward and character save inside one
 * write transaction. No state is held here beyond that context.
 */
using Velthornix.Services.Backend.Api;
using Velthornix.Services.Backend.Rules;
using Velthornix.Services.Backend.Storage;

namespace Velthornix.Services.Backend;

/// <summary>The backend's <see cref="IBattleRecordStore"/> over its own database.</summary>
internal sealed class BattleRecordStore(BackendContext backend) : IBattleRecordStore
{
    public SignedInPilot? ValidateSignIn(string accessToken, string verifyToken)
    {
        // The token pair is checked first, so a mismatch returns null without a database read.
        if (string.IsNullOrEmpty(accessToken) || verifyToken is null || !backend.Verification.Matches(accessToken, verifyToken))
        {
            return null;
        }

        // Characters are looked up by the hash of the access token, not by its plain text.
        var character = backend.Database.Read(tx => backend.Characters.ForToken(tx, Ids.Hash(accessToken)));
        return character is null ? null : new SignedInPilot(character.Id, character.Name);
    }

    public string? NotificationIdOf(string characterId)
    {
        var character = backend.Database.Read(tx => backend.Characters.Get(tx, characterId));
        return string.IsNullOrEmpty(character?.NotificationId) ? null : character.NotificationId;
    }

    public Task<RecordedBattle?> RecordBattleAsync(string characterId, BattleOutcome outcome)
    {
        // These checks run before the write starts, and as the method is not async they throw to
        // the caller directly, not through the task.
        ArgumentNullException.ThrowIfNull(outcome);
        ArgumentOutOfRangeException.ThrowIfNegative(outcome.Kills);
        ArgumentOutOfRangeException.ThrowIfNegative(outcome.Deaths);
        ArgumentOutOfRangeException.ThrowIfNegative(outcome.Credits);
        ArgumentOutOfRangeException.ThrowIfNegative(outcome.Exp);
        return backend.Database.WriteAsync<RecordedBattle?>(tx =>
        {
            var character = backend.Characters.Get(tx, characterId);
            if (character is null)
            {
                return null;
            }

            var now = backend.Now;
            // The row keeps the base amounts; the premium share shows only in the credited sums
            // and the returned record.
            var battle = new BattleRow
            {
                Id = Ids.NewId(),
                CharacterId = character.Id,
                Date = Ids.Time(now),
                Win = outcome.Win,
                Kills = outcome.Kills,
                Deaths = outcome.Deaths,
                Credits = outcome.Credits,
                Exp = outcome.Exp,
            };
            backend.Battles.Insert(tx, battle);

            var premium = character.PremiumUntil is not null && Ids.ParseTime(character.PremiumUntil) > now;
            var share = premium ? backend.Economy.PremiumBattleShare : 0;
            // The cast drops the fraction of the extra: with a share of 0.5, 101 credits give 101
            // + 50 = 151.
            var credits = outcome.Credits + (int)(outcome.Credits * share);
            var exp = outcome.Exp + (int)(outcome.Exp * share);
            character.Exp += exp;
            Ledger.Credit(backend, tx, character, CatalogueIds.Credits, credits, battle.Id, "battle");
            backend.Characters.Save(tx, character);
            return new RecordedBattle(battle.Id, credits, exp);
        });
    }
}
