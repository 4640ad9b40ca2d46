/*
 * Holds the texts that refusals carry to the client in the "error" field; they are matched as
 * localisation terms, so the spelling, case and spaces of a value are part of the protocol.
 */
namespace Velthornix.Services.Backend.Api;

/// <summary>The error terms the backend answers with; each is a localisation term of the client.</summary>
public static class ErrorTerms
{
    public const string WrongVersion = "Wrong version";
    /// <summary>
    /// Answered with 401 when the access token is empty, longer than 256 characters or unknown, and
    /// when the character behind it cannot be loaded.
    /// </summary>
    public const string Unauthorized = "unauthorized";
    public const string WrongVerificationToken = "wrong-verification-token";
    /// <summary>
    /// Covers a code that redeems to nothing as well as a server with no identity service set up.
    /// </summary>
    public const string SignInFailed = "sign-in-failed";
    public const string MalformedRequest = "malformed-request";
    public const string NotFound = "not-found";
    /// <summary>
    /// Thrown by Ledger.Charge before anything is changed, so a refused purchase leaves the balance
    /// as it was.
    /// </summary>
    public const string NotEnough = "not-enough";
    public const string RankTooLow = "rank-too-low";
    public const string StandingTooLow = "standing-too-low";
    public const string SlotLimit = "slot-limit-reached";
    public const string SlotIsNotEmpty = "slot-is-not-empty";
    public const string WrongSlot = "wrong-slot";
    public const string ModuleNotInSlot = "module-not-in-slot";
    public const string NothingToSell = "nothing-to-sell";
    public const string NoShip = "ship is not selected";
    public const string CantSellOneShip = "cantSellOneShip";
    public const string CantSellOneRadar = "cantSellOneRadar";
    public const string CantSellOneSight = "cantSellOneSight";
    /// <summary>
    /// Shared by the battle bonus and the mission reward, both of which pay out once.
    /// </summary>
    public const string AlreadyClaimed = "already-claimed";
    public const string UnknownProduct = "unknown-product";
    public const string UnknownCurrency = "unknown-currency";
    public const string NotEnoughConsumables = "not-enough-consumables";
    public const string DailyBonusUnavailable = "daily-bonus-unavailable";
    public const string CannotBeDoubled = "bonus-cannot-be-doubled";
    public const string AdvertNotStarted = "advert-not-started";
    public const string AdvertLimit = "advert-limit-reached";
    public const string AdvertCooldown = "advert-cooldown";
    public const string MissionNotStarted = "mission-not-started";
    public const string MissionFinished = "mission-finished";
    public const string MissionNotFinished = "mission-not-finished";

    /// <summary>A mission finished sooner after its start than a mission can be flown.</summary>
    public const string MissionTooShort = "mission-too-short";
    public const string SupportFull = "support-unavailable";
    /// <summary>
    /// Sent with status 429 when a guest sign-in is over its device or address limit.
    /// </summary>
    public const string TooManyRequests = "too-many-requests";
}
