/*
 * Answers the signed-in player's character, its full profile and its recent transactions. The
 * plain read goes through the CharacterViews cache and can be answered from a tag alone, while the
 * full read and the transactions query the database and hash the finished body. Load is the shared
 * way to fetch the player's row inside a transaction, also used by the battle and mission
 * handlers.
 */
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>The signed-in player's character, alone and with everything it owns.</summary>
internal static class CharacterApi
{
    private const int ListLimit = 50;

    public static void MapCharacter(this RouteGroupBuilder signedIn)
    {
        signedIn.MapGet("/character", (HttpContext http, BackendContext backend) =>
        {
            var (_, row, current, standings) = backend.CharacterViews.Get(backend, http.PlayerId());
            var now = backend.Now;
            // The tag and the body take the same row and the same moment, so they describe the
            // same state. The body is built only when the request's tag does not match.
            return CachedJson.Versioned(Views.CharacterTag(backend, row, current, standings, now), () => Views.Character(backend, row, current, standings, now));
        });

        signedIn.MapGet("/character/full", (HttpContext http, BackendContext backend) =>
            CachedJson.Of(http, backend.Database.Read(tx =>
            {
                var id = http.PlayerId();
                // The character view is built first because its inventory and standing are
                // repeated as separate parts of the answer below.
                var character = Views.Character(backend, tx, Load(backend, tx, id));
                return new FullCharacterWire(
                    character,
                    Views.Statistic(backend.Battles.Totals(tx, id, null)),
                    backend.Shipsets.List(tx, id).Select(s => Views.Shipset(backend, s)).ToList(),
                    backend.Battles.Recent(tx, id, ListLimit).Select(Views.Battle).ToList(),
                    MissionApi.Listed(backend, tx, id).Select(Views.Mission).ToList(),
                    backend.Transactions.Recent(tx, id, ListLimit).Select(Views.Transaction).ToList(),
                    character.Inventory,
                    character.Standing);
            })));

        signedIn.MapGet("/transaction", (HttpContext http, BackendContext backend) =>
            CachedJson.Of(http, backend.Database.Read(tx => backend.Transactions.Recent(tx, http.PlayerId(), ListLimit).Select(Views.Transaction).ToList())));
    }

    /// <summary>The signed-in player's character; it exists, since its token does.</summary>
    public static CharacterRow Load(BackendContext backend, StoreTransaction tx, string id) =>
        backend.Characters.Get(tx, id) ?? throw new Refusal(StatusCodes.Status401Unauthorized, ErrorTerms.Unauthorized);
}
