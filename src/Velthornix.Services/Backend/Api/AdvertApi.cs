/*
 * Four GET routes on the signed-in group, each doing its work inside one database write callback.
 * An advertisement takes two calls: the start records a token, and the finish uses up a start,
 * pays the reward and records a claim that later cap and cool-down checks read. The two daily
 * routes share one method and differ only in the doubled flag. Handlers that pay load the
 * character, run their checks, change it in memory and save it last, so a refusal is thrown before
 * anything is paid.
 */
using Velthornix.Services.Backend.Rules;
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>
/// Rewarded advertisements and the daily bonus. An advertisement reward is paid only against an unused start,
/// within the daily cap and after the cool-down of its kind; the daily bonus once per UTC day.
/// </summary>
internal static class AdvertApi
{
    public static void MapAdverts(this RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("/advert/start", StartAdvert);
        signedIn.MapGet("/advert/finish", FinishAdvert);
        signedIn.MapGet("/daily/bonus", (HttpContext http, BackendContext backend) => ClaimDaily(http, backend, doubled: false));
        signedIn.MapGet("/daily/double", (HttpContext http, BackendContext backend) => ClaimDaily(http, backend, doubled: true));
    }

    private static async Task<Ok<AdvertStartWire>> StartAdvert(HttpContext http, BackendContext backend)
    {
        var token = Ids.NewToken();
        await backend.Database.WriteAsync(tx =>
        {
            var now = backend.Now;
            // The last argument is the moment StartValiditySeconds ago, the same cutoff
            // FinishAdvert passes to TakeStart.
            backend.Adverts.AddStart(tx, http.PlayerId(), token, now, now.AddSeconds(-backend.Economy.Adverts.StartValiditySeconds));
            return 0;
        });
        return TypedResults.Ok(new AdvertStartWire(token));
    }

    private static async Task<Ok<AdvertFinishWire>> FinishAdvert(HttpContext http, BackendContext backend, string? type)
    {
        // An absent or empty type selects Crystallit; an unknown one is refused before the write
        // begins.
        var kind = type switch
        {
            null or "" => CatalogueIds.Crystallit,
            "1" => CatalogueIds.Credits,
            "2" => "CONSUMABLES",
            _ => throw Refusal.Malformed(),
        };
        return TypedResults.Ok(await backend.Database.WriteAsync(tx =>
        {
            var rules = backend.Economy.Adverts;
            var now = backend.Now;
            var character = CharacterApi.Load(backend, tx, http.PlayerId());
            // Midnight of the current UTC day, whatever offset the clock carries: 01:30 at +02:00
            // is 23:30 UTC, so counting starts at the earlier day's midnight.
            var today = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
            if (backend.Adverts.ClaimsSince(tx, character.Id, kind, today) >= rules.DailyCap)
            {
                throw Refusal.Rule(ErrorTerms.AdvertLimit);
            }

            var last = backend.Adverts.LastClaim(tx, character.Id, kind);
            // A claim exactly CooldownSeconds after the last one passes, and a first claim of this
            // kind has nothing to wait for.
            if (last is not null && now - last.Value < TimeSpan.FromSeconds(rules.CooldownSeconds))
            {
                throw Refusal.Rule(ErrorTerms.AdvertCooldown);
            }

            // Comes after the cap and cool-down checks because it uses up a start; a refusal by
            // either leaves the start for a later try.
            if (!backend.Adverts.TakeStart(tx, character.Id, now.AddSeconds(-rules.StartValiditySeconds)))
            {
                throw Refusal.Rule(ErrorTerms.AdvertNotStarted);
            }

            var reward = rules.Rewards.GetValueOrDefault(kind);
            // Consumables pay the full reward in both kits: a reward of 2 adds 2 repair kits and 2
            // shield kits, while the reply reports 2.
            if (kind == "CONSUMABLES")
            {
                character.Repairskit += reward;
                character.Shieldkit += reward;
            }
            else
            {
                Ledger.Credit(backend, tx, character, kind, reward, "advert", "advert");
            }

            backend.Adverts.AddClaim(tx, character.Id, kind, now);
            backend.Characters.Save(tx, character);
            return new AdvertFinishWire(Views.Character(backend, tx, character), reward);
        }));
    }

    private static async Task<Ok<DailyBonusResultWire>> ClaimDaily(HttpContext http, BackendContext backend, bool doubled) =>
        TypedResults.Ok(await backend.Database.WriteAsync(tx =>
        {
            var now = backend.Now;
            var character = CharacterApi.Load(backend, tx, http.PlayerId());
            var (day, available) = Views.DailyState(backend, character, now);
            if (!available)
            {
                throw Refusal.Rule(ErrorTerms.DailyBonusUnavailable);
            }

            var entry = backend.Economy.DailyBonus[day];
            // Refused before any change, so the day's bonus can still be claimed undoubled.
            if (doubled && !entry.CanBeDoubled)
            {
                throw Refusal.Rule(ErrorTerms.CannotBeDoubled);
            }

            var count = entry.RewardCount * (doubled ? 2 : 1);
            switch (entry.RewardType)
            {
                case CatalogueIds.Credits or CatalogueIds.Crystallit:
                    Ledger.Credit(backend, tx, character, entry.RewardType, count, "daily", "daily");
                    break;
                case "EXP":
                    character.Exp += count;
                    break;
                case "REPAIRKIT":
                    character.Repairskit += count;
                    break;
                case "SHIELDKIT":
                    character.Shieldkit += count;
                    break;
                case "LICENSE":
                    StoreApi.ExtendLicence(backend, character, count);
                    break;
                default:
                    // Thrown before DailyNext and DailyLast move, so an unsupported entry does not
                    // use up the player's day.
                    throw new InvalidDataException($"Daily bonus reward type {entry.RewardType} is not paid by the server.");
            }

            // Wraps to the first entry after the last: with 7 entries, day 6 gives 7 % 7 = 0.
            character.DailyNext = (day + 1) % backend.Economy.DailyBonus.Count;
            character.DailyLast = Ids.Day(now);
            backend.Characters.Save(tx, character);
            return new DailyBonusResultWire("ok");
        }));
}
