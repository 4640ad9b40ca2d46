/*
 * Serves a player's battles and totals, pays the one-time bonus of a battle and answers the
 * leaderboards. The reads run in a database read and go out through CachedJson, so a repeated
 * request with a matching tag gets no body. The weekly routes share WeekStart as their lower
 * bound. BonusAsync is the only write: it claims the bonus first, then pays it and saves the
 * character in the same transaction.
 */
using Velthornix.Services.Backend.Rules;
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>Recorded battles, their one-time bonus, the statistics and the leaderboards.</summary>
internal static class BattleApi
{
    private const int ListLimit = 50;
    private const int TopLimit = 50;

    public static void MapBattles(this RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("/battle", (HttpContext http, BackendContext backend) =>
            CachedJson.Of(http, backend.Database.Read(tx => backend.Battles.Recent(tx, http.PlayerId(), ListLimit).Select(Views.Battle).ToList())));
        signedIn.MapGet("/battlestatistic", (HttpContext http, BackendContext backend) =>
            CachedJson.Of(http, backend.Database.Read(tx => Views.Statistic(backend.Battles.Totals(tx, http.PlayerId(), null)))));
        signedIn.MapGet("/battlestatistic/weekly", (HttpContext http, BackendContext backend) =>
            CachedJson.Of(http, backend.Database.Read(tx => Views.Statistic(backend.Battles.Totals(tx, http.PlayerId(), WeekStart(backend.Now))))));
        signedIn.MapPost("/battlebonus/{battleId}", BonusAsync);
    }

    public static void MapLeaderboards(this RouteGroupBuilder root)
    {
        // These routes hang off the root group and add their own version check, and their handlers
        // do not ask for a player id.
        var group = root.MapGroup("/").AddEndpointFilter<VersionFilter>();
        group.MapGet("/battlestatistic/global", (HttpContext http, BackendContext backend) =>
            CachedJson.Of(http, backend.Database.Read(tx => Views.Top(backend.Battles.Top(tx, null, TopLimit)))));
        group.MapGet("/tournament/weekly", (HttpContext http, BackendContext backend) =>
            CachedJson.Of(http, backend.Database.Read(tx => Views.Top(backend.Battles.Top(tx, WeekStart(backend.Now), TopLimit)))));
    }

    /// <summary>Start of the current week (Monday 00:00 UTC) as stored text.</summary>
    public static string WeekStart(DateTimeOffset now)
    {
        var day = now.UtcDateTime.Date;
        // DayOfWeek counts from Sunday = 0, so adding 6 modulo 7 gives the days since Monday:
        // Monday (1+6)%7 = 0, Wednesday 2, Sunday 6.
        var sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return Ids.Time(new DateTimeOffset(day.AddDays(-sinceMonday), TimeSpan.Zero));
    }

    private static async Task<Ok<BattleWire>> BonusAsync(HttpContext http, BackendContext backend, string battleId)
    {
        await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        return TypedResults.Ok(await backend.Database.WriteAsync(tx =>
        {
            var character = CharacterApi.Load(backend, tx, http.PlayerId());
            var battle = backend.Battles.Get(tx, character.Id, battleId) ?? throw Refusal.NotFound();
            // Claiming comes before paying, so a bonus already taken is refused before any balance
            // changes.
            if (!backend.Battles.TakeBonus(tx, character.Id, battle.Id))
            {
                throw Refusal.Rule(ErrorTerms.AlreadyClaimed);
            }

            var rules = backend.Economy.BattleBonus;
            // Both parts are rounded down: 25 experience at a factor of 0.5 adds 12.
            character.Exp += Math.Floor(battle.Exp * rules.ExpFactor);
            Ledger.Credit(backend, tx, character, CatalogueIds.Credits, Math.Floor(battle.Credits * rules.CreditsFactor), battle.Id, "battlebonus");
            // Exp and the credited balance have changed only on the row in memory until this save.
            backend.Characters.Save(tx, character);
            // Sets the flag on the loaded row so that the answer shows the bonus as taken.
            battle.Bonus = true;
            return Views.Battle(battle);
        }));
    }
}
