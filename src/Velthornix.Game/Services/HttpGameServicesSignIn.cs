using System.Text.Json;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Web;

namespace Velthornix.Game.Services;

/// <summary>
/// Game-services sign-in against the local identity service over HTTP: authenticating asks the service for a
/// one-time server auth code, which also names the account; each later code request asks for a fresh one. A service
/// that refuses, or cannot be reached, fails the authentication, which sends the player in as a guest.
/// </summary>
public sealed class HttpGameServicesSignIn(string identityUrl) : IGameServicesSignIn
{
    private static readonly Logger s_log = Log.For(nameof(HttpGameServicesSignIn));
    private string _userId = "";
    private string _userName = "";
    private string? _pendingCode;

    /// <inheritdoc />
    public bool isAuthenticated { get; private set; }

    /// <inheritdoc />
    public string userId => isAuthenticated ? _userId : "";

    /// <inheritdoc />
    public string userName => isAuthenticated ? _userName : "";

    /// <inheritdoc />
    public void Authenticate(bool silent, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequestCode(answer =>
        {
            isAuthenticated = answer is not null;
            if (answer is not null)
            {
                (_pendingCode, _userId, _userName) = answer.Value;
            }
            callback(isAuthenticated);
        });
    }

    /// <inheritdoc />
    public void RequestServerAuthCode(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!isAuthenticated)
        {
            callback(null);
            return;
        }
        // The code fetched while authenticating is used first; every later request gets a fresh one.
        if (_pendingCode is { } code)
        {
            _pendingCode = null;
            callback(code);
            return;
        }
        RequestCode(answer => callback(answer?.Code));
    }

    /// <inheritdoc />
    public void SignOut()
    {
        isAuthenticated = false;
        _pendingCode = null;
    }

    private void RequestCode(Action<(string Code, string UserId, string UserName)?> done)
    {
        if (string.IsNullOrEmpty(identityUrl))
        {
            done(null);
            return;
        }
        var request = HttpRequest.Post(identityUrl.TrimEnd('/') + "/identity/code", new WebForm());
        request.completed += _ =>
        {
            if (request.error.Length > 0)
            {
                s_log.Warning($"The identity service refused or failed: {request.error}");
                done(null);
                return;
            }
            try
            {
                var root = JsonDocument.Parse(request.text).RootElement;
                var code = root.GetProperty("code").GetString();
                var id = root.GetProperty("userId").GetString();
                var name = root.GetProperty("userName").GetString();
                done(string.IsNullOrEmpty(code) || string.IsNullOrEmpty(id) ? null : (code, id, name ?? id));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                s_log.Warning("The identity service's answer could not be read.");
                done(null);
            }
        };
    }
}
