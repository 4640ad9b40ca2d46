/*
 * Runs a mission from offer to reward. Listing the available missions first tops up the open ones
 * through Replenish, while the four POST routes share ChangeAsync, which loads the character and
 * the mission in one write and applies the step it was given. The flags on the mission row enforce
 * the order Started, Finished, Rewarded, and a step out of order is refused with an error term.
 * Both reward routes run the same Reward method with a different factor.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Velthornix.Services.Backend.Rules;
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>
/// Missions: offered a few at a time, started, finished (after a won mission battle) and rewarded once, plainly or
/// doubled.
/// </summary>
internal static class MissionApi
{
    public static void MapMissions(this RouteGroupBuilder signedIn)
    {
        var group = signedIn.MapGroup("/mission");
        // A GET that writes: missing missions are inserted before the list is read, so the answer
        // already contains them.
        group.MapGet("/available", async (HttpContext http, BackendContext backend) =>
            CachedJson.Of(http, await backend.Database.WriteAsync(tx =>
            {
                var id = http.PlayerId();
                Replenish(backend, tx, id);
                return Listed(backend, tx, id).Select(Views.Mission).ToList();
            })));
        group.MapPost("/start", (HttpContext http, BackendContext backend) => ChangeAsync(http, backend, Start));
        group.MapPost("/finish", (HttpContext http, BackendContext backend) => ChangeAsync(http, backend, Finish));
        // Plain and doubled reward differ only in the factor and set the same Rewarded flag, so a
        // player gets one or the other, not both.
        group.MapPost("/reward", (HttpContext http, BackendContext backend) => ChangeAsync(http, backend, (b, tx, c, m) => Reward(b, tx, c, m, 1)));
        group.MapPost("/advert", (HttpContext http, BackendContext backend) => ChangeAsync(http, backend, (b, tx, c, m) => Reward(b, tx, c, m, 2)));
    }

    /// <summary>The missions shown to the player: the open ones, then a few recently rewarded.</summary>
    public static List<MissionRow> Listed(BackendContext backend, StoreTransaction tx, string characterId) =>
        [.. backend.Missions.Open(tx, characterId), .. backend.Missions.RecentlyRewarded(tx, characterId, backend.Economy.Missions.RewardedKept)];

    /// <summary>
    /// Shared frame of the POST routes. A step reports failure by throwing a Refusal, which skips
    /// the success answer; reaching the return means that the step was applied.
    /// </summary>
    private static async Task<Ok<MissionStartWire>> ChangeAsync(
        HttpContext http, BackendContext backend, Action<BackendContext, StoreTransaction, CharacterRow, MissionRow> change)
    {
        var form = await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        var missionId = form.Required("id");
        return TypedResults.Ok(await backend.Database.WriteAsync(tx =>
        {
            var character = CharacterApi.Load(backend, tx, http.PlayerId());
            // The lookup takes the player's own character id along with the mission id from the
            // form, and finding nothing is answered as not found.
            var mission = backend.Missions.Get(tx, character.Id, missionId) ?? throw Refusal.NotFound();
            change(backend, tx, character, mission);
            return new MissionStartWire(true);
        }));
    }

    private static void Start(BackendContext backend, StoreTransaction tx, CharacterRow character, MissionRow mission)
    {
        if (mission.Finished)
        {
            throw Refusal.Rule(ErrorTerms.MissionFinished);
        }

        // Starting again before finishing is allowed and overwrites StartedAt, so the minimum time
        // in Finish counts from the latest start.
        mission.Started = true;
        mission.StartedAt = Ids.Time(backend.Now);
        backend.Missions.SaveProgress(tx, mission, null);
    }

    private static void Finish(BackendContext backend, StoreTransaction tx, CharacterRow character, MissionRow mission)
    {
        if (mission.Finished)
        {
            throw Refusal.Rule(ErrorTerms.MissionFinished);
        }

        if (!mission.Started)
        {
            throw Refusal.Rule(ErrorTerms.MissionNotStarted);
        }

        // A mission started before start times were kept has none and isn't held to the rule.
        if (mission.StartedAt is { } startedAt
            && backend.Now - Ids.ParseTime(startedAt) < TimeSpan.FromSeconds(backend.Economy.Missions.MinimumSeconds))
        {
            throw Refusal.Rule(ErrorTerms.MissionTooShort);
        }

        // Finishing pays nothing; it only opens the way for Reward, which refuses a mission
        // without this flag.
        mission.Finished = true;
        backend.Missions.SaveProgress(tx, mission, null);
    }

    /// <summary>
    /// Pays the stored rewards multiplied by factor. Both checks come before the first payment, so
    /// a refused claim changes nothing.
    /// </summary>
    private static void Reward(BackendContext backend, StoreTransaction tx, CharacterRow character, MissionRow mission, int factor)
    {
        if (!mission.Finished)
        {
            throw Refusal.Rule(ErrorTerms.MissionNotFinished);
        }

        if (mission.Rewarded)
        {
            throw Refusal.Rule(ErrorTerms.AlreadyClaimed);
        }

        // The rewards come from the mission row, where Replenish stored them as JSON, so later
        // changes to the economy rules do not alter a mission already offered.
        foreach (var reward in Views.Mission(mission).Rewards)
        {
            var count = reward.RewardCount * factor;
            // A reward type without a case here is passed over and pays nothing.
            switch (reward.RewardType)
            {
                case MissionRewardTypes.Standing:
                    // Standing is written through the transaction at once, while the other rewards
                    // change the character in memory and depend on the save after the loop.
                    backend.Characters.AddStanding(tx, character.Id, mission.Fraction, count);
                    break;
                case MissionRewardTypes.Exp:
                    character.Exp += count;
                    break;
                case MissionRewardTypes.RepairKit:
                    character.Repairskit += count;
                    break;
                case MissionRewardTypes.ShieldKit:
                    character.Shieldkit += count;
                    break;
                case MissionRewardTypes.Credits:
                    // Currency goes through the Ledger so that the payment is recorded, with the
                    // mission id as its product.
                    Ledger.Credit(backend, tx, character, CatalogueIds.Credits, count, mission.Id, "mission");
                    break;
                case MissionRewardTypes.Crystallit:
                    Ledger.Credit(backend, tx, character, CatalogueIds.Crystallit, count, mission.Id, "mission");
                    break;
            }
        }

        backend.Characters.Save(tx, character);
        mission.Rewarded = true;
        // This step passes the current time, where Start and Finish pass null.
        backend.Missions.SaveProgress(tx, mission, Ids.Time(backend.Now));
    }

    /// <summary>Tops the player's open missions up to the offered number with new random ones.</summary>
    private static void Replenish(BackendContext backend, StoreTransaction tx, string characterId)
    {
        var rules = backend.Economy.Missions;
        var open = backend.Missions.Open(tx, characterId).Count;
        // Counts up from the missions already open: with 3 offered and 1 open, two are added; with
        // 3 or more open, none.
        for (var i = open; i < rules.Available; i++)
        {
            // The upper bound is exclusive, so the index is always within the list. An empty list
            // makes GetInt32 throw, so the rules need at least one complexity, and likewise one
            // type.
            var complexity = rules.Complexities[RandomNumberGenerator.GetInt32(rules.Complexities.Count)];
            var rewards = new List<MissionRewardWire>
            {
                new(MissionRewardTypes.Exp, (int)(rules.ExpPerComplexity * complexity)),
                new(MissionRewardTypes.Credits, (int)(rules.CreditsPerComplexity * complexity)),
            };
            if (complexity >= rules.RepairKitsFromComplexity)
            {
                // With a threshold of 3, complexity 2 gives no kits, 3 gives 1 + 3/3 = 2 and 6
                // gives 3, so the smallest kit reward is two.
                rewards.Add(new(MissionRewardTypes.RepairKit, 1 + complexity / rules.RepairKitsFromComplexity));
            }

            // The lower bound of 1 keeps easy missions from offering no standing: 0.3 per
            // complexity at complexity 2 is 0.6, which the cast turns into 0 and Max into 1.
            rewards.Add(new(MissionRewardTypes.Standing, Math.Max(1, (int)(rules.StandingPerComplexity * complexity))));
            backend.Missions.Insert(tx, new MissionRow
            {
                Id = Ids.NewId(),
                CharacterId = characterId,
                Type = rules.Types[RandomNumberGenerator.GetInt32(rules.Types.Count)],
                Complexity = complexity,
                Fraction = RandomNumberGenerator.GetInt32(2),
                Rewards = JsonSerializer.Serialize(rewards, JsonSerializerOptions.Web),
                Created = Ids.Time(backend.Now),
            });
        }
    }
}
