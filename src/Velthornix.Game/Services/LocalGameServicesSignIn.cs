namespace Velthornix.Game.Services;

/// <summary>
/// Game-services sign-in on the desktop: a local account (by default named after the system user) and one-time
/// server auth codes issued by the local identity service, which the backend redeems for the account's identity.
/// A refusing service fails every authentication, which sends the player in as a guest.
/// </summary>
public sealed class LocalGameServicesSignIn : IGameServicesSignIn
{
    private readonly Func<string, string, string?> _issueCode;
    private readonly string _accountId;
    private readonly string _displayName;

    /// <param name="issueCode">The identity service: issues a code for (user id, display name), or null when it refuses.</param>
    /// <param name="refuse">Fail every authentication (exercises the guest path).</param>
    /// <param name="accountId">The local account's id; by default derived from the system user's name.</param>
    /// <param name="displayName">The display name; by default the system user's name.</param>
    public LocalGameServicesSignIn(Func<string, string, string?> issueCode, bool refuse = false, string? accountId = null, string? displayName = null)
    {
        _issueCode = issueCode ?? throw new ArgumentNullException(nameof(issueCode));
        Refuse = refuse;
        _displayName = string.IsNullOrEmpty(displayName) ? Environment.UserName : displayName;
        _accountId = string.IsNullOrEmpty(accountId) ? "local-" + Environment.UserName : accountId;
    }

    /// <summary>Whether authentication is refused.</summary>
    public bool Refuse { get; set; }

    /// <inheritdoc />
    public bool isAuthenticated { get; private set; }

    /// <inheritdoc />
    public string userId => isAuthenticated ? _accountId : "";

    /// <inheritdoc />
    public string userName => isAuthenticated ? _displayName : "";

    /// <inheritdoc />
    public void Authenticate(bool silent, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        isAuthenticated = !Refuse;
        callback(isAuthenticated);
    }

    /// <inheritdoc />
    public void RequestServerAuthCode(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(isAuthenticated && !Refuse ? _issueCode(_accountId, _displayName) : null);
    }

    /// <inheritdoc />
    public void SignOut() => isAuthenticated = false;
}
