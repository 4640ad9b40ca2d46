namespace Velthornix.Game.Services;

/// <summary>The game-services sign-in service: interactive authentication, the signed-in user, and one-time server auth codes.</summary>
/// <remarks>Callbacks run on the main thread.</remarks>
public interface IGameServicesSignIn
{
    /// <summary>Whether a user is signed in.</summary>
    bool isAuthenticated { get; }

    /// <summary>The signed-in user's id, or empty.</summary>
    string userId { get; }

    /// <summary>The signed-in user's display name, or empty.</summary>
    string userName { get; }

    /// <summary>Authenticates the player (interactively unless <paramref name="silent"/>) and reports success.</summary>
    void Authenticate(bool silent, Action<bool> callback);

    /// <summary>Asks for a new one-time server auth code for the signed-in user; null when none can be had.</summary>
    void RequestServerAuthCode(Action<string?> callback);

    /// <summary>Signs the player out.</summary>
    void SignOut();
}
