/*
 * Signs players in and answers a fresh access token. MapAuth puts both routes behind
 * VersionFilter, and each handler reads its form and settles on an identity (a kind and a key) and
 * a name. Both then call SignInAsync, which finds or creates the character and stores the token's
 * hash in one database write. NewCharacter and Fill run only on a first sign-in and give the
 * character its starting balances and ship.
 */
using System.Globalization;
using System.Security.Cryptography;
using Velthornix.Services.Backend.Rules;
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>The two sign-ins: as a guest of a device, and through a game-services code. Both answer a new access token.</summary>
internal static class AuthApi
{
    /// <summary>
    /// The kind is stored with the character as AuthKind and is half of its lookup key, so changing
    /// either value would cut existing characters off from their players.
    /// </summary>
    private const string GuestKind = "guest";
    private const string ServicesKind = "services";


    public static void MapAuth(this RouteGroupBuilder root)
    {
        // The filter runs before the handlers, so a request with the wrong version uses up no
        // sign-in allowance.
        var group = root.MapGroup("/auth").AddEndpointFilter<VersionFilter>();
        group.MapPost("/guest/v2", GuestAsync);
        group.MapPost("/", ServicesAsync);
    }

    /// <summary>
    /// Guest sign-ins need nothing but a device id. A new device's makes a character, so those are limited per
    /// address; a known device's only per device, so a flood of new ones from its address doesn't lock it out. One
    /// over a limit is answered 429 with <c>{"error":"too-many-requests"}</c>.
    /// </summary>
    private static async Task<Ok<AuthAnswer>> GuestAsync(HttpContext http, BackendContext backend)
    {
        var form = await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        var serviceId = form.Required("service_id");
        var notificationId = form.Optional("notificationId", 256);
        // This read only chooses which limit applies; SignInAsync looks the identity up again
        // inside its write.
        bool known = backend.Database.Read(tx => backend.Characters.FindByIdentity(tx, GuestKind, serviceId) is not null);
        bool allowed = known ? backend.Limits.SignInsPerKnownDevice.TryTake(serviceId)
            : backend.Limits.NewDevicesPerAddress.TryTake(http.Connection.RemoteIpAddress?.ToString() ?? "");
        if (!allowed)
        {
            throw new Refusal(StatusCodes.Status429TooManyRequests, ErrorTerms.TooManyRequests);
        }
        // The upper bound is exclusive, so the suffix always has four digits, 1000 to 9999.
        // Nothing here makes the name unique, and a returning guest keeps the stored name because
        // renameExisting is false.
        var name = "pilot-" + RandomNumberGenerator.GetInt32(1000, 10000).ToString(CultureInfo.InvariantCulture);
        return TypedResults.Ok(await SignInAsync(backend, GuestKind, serviceId, name, notificationId, renameExisting: false));
    }

    private static async Task<Ok<AuthAnswer>> ServicesAsync(HttpContext http, BackendContext backend)
    {
        var form = await RequestForm.ReadAsync(http.Request, http.RequestAborted);
        var code = form.Required("authCode", 256);
        var notificationId = form.Optional("notificationId", 256);

        // The identity is the one the code was issued for; the form's "userId" and "userName" are not trusted.
        var identity = backend.Identity?.Redeem(code) ?? throw new Refusal(StatusCodes.Status401Unauthorized, ErrorTerms.SignInFailed);
        // A name of 1 to 64 characters is kept; an empty one or one of 65 becomes "pilot". As
        // renameExisting is true, the result also replaces the name of an existing character.
        var name = identity.DisplayName.Length is > 0 and <= 64 ? identity.DisplayName : "pilot";
        return TypedResults.Ok(await SignInAsync(backend, ServicesKind, identity.UserId, name, notificationId, renameExisting: true));
    }

    private static async Task<AuthAnswer> SignInAsync(BackendContext backend, string kind, string key, string name, string notificationId, bool renameExisting)
    {
        // The plain token goes into the answer, while the database is handed only its hash, the
        // same form in which SignedInFilter later looks it up.
        var token = Ids.NewToken();
        await backend.Database.WriteAsync(tx =>
        {
            var now = backend.Now;
            var character = backend.Characters.FindByIdentity(tx, kind, key);
            if (character is null)
            {
                character = NewCharacter(backend, tx, kind, key, name, notificationId, now);
            }
            else
            {
                character.NotificationId = notificationId;
                if (renameExisting)
                {
                    character.Name = name;
                }

                backend.Characters.Save(tx, character);
            }

            // Both branches end here with a character that has a row, so the token can be tied to
            // its id.
            backend.Characters.AddToken(tx, character.Id, Ids.Hash(token), now);
            return 0;
        });
        return new AuthAnswer(token);
    }

    private static CharacterRow NewCharacter(BackendContext backend, StoreTransaction tx, string kind, string key, string name, string notificationId, DateTimeOffset now)
    {
        var start = backend.Economy.NewCharacter;
        var character = new CharacterRow
        {
            Id = Ids.NewId(),
            AuthKind = kind,
            AuthKey = key,
            Name = name,
            NotificationId = notificationId,
            Credits = start.Credits,
            Crystallit = start.Crystallit,
            Repairskit = start.Repairskit,
            Shieldkit = start.Shieldkit,
        };
        // The character goes in first because the shipset below refers to its id.
        backend.Characters.Insert(tx, character, now);

        // An unknown starting ship is a data error, not a Refusal, so RefusalFilter does not turn
        // it into an error term.
        var ship = backend.Catalogue.Ship(start.ShipId) ?? throw new InvalidDataException("The starting ship is not in the catalogue.");
        var shipset = new ShipsetRow { Id = Ids.NewId(), CharacterId = character.Id, Active = true, ShipId = ship.Id };
        shipset.WeaponList = Fill(start.Weapons, ship.WeaponSlots, CatalogueIds.EmptyWeaponId);
        shipset.SubsystemList = Fill(start.Subsystems, ship.SubsystemSlots, CatalogueIds.EmptySubsystemId);
        backend.Shipsets.Insert(tx, shipset);
        return character;
    }

    /// <summary>
    /// Gives exactly one entry per slot: with 3 slots and one fitted item "a" the result is "a",
    /// placeholder, placeholder. Fitted items beyond the slot count are dropped, and 0 slots give
    /// an empty list.
    /// </summary>
    private static List<string> Fill(List<string> fitted, int slots, string placeholder) =>
        Enumerable.Range(0, slots).Select(i => i < fitted.Count ? fitted[i] : placeholder).ToList();
}
