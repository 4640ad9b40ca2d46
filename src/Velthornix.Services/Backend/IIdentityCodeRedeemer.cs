namespace Velthornix.Services.Backend;

/// <summary>An identity proven by a game-services sign-in code.</summary>
public sealed record VerifiedIdentity(string UserId, string DisplayName);

/// <summary>
/// Turns a one-time server auth code into the identity it was issued for. The backend's game-services sign-in takes
/// the identity only from here, never from the form.
/// </summary>
public interface IIdentityCodeRedeemer
{
    /// <summary>The identity of an unused, unexpired code, which is used up; null for any other code.</summary>
    VerifiedIdentity? Redeem(string code);
}
