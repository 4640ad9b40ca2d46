using Velthornix.Game.Backend.Records;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;

namespace Velthornix.Game.Backend;

// Sign-in to the backend and the signed-in state.
public partial class BackendManager
{
    /// <summary>Stores <paramref name="inputAuth"/> as the signed-in state and derives its verification token (any received one is replaced).</summary>
    /// <exception cref="ArgumentException">The access token is empty, of odd length or not hexadecimal; the state is unchanged.</exception>
    public static void SetAuth(HttpAuth inputAuth)
    {
        ArgumentNullException.ThrowIfNull(inputAuth);
        if (!HttpAuth.IsUsableAccessToken(inputAuth.accessToken))
        {
            throw new ArgumentException("The access token is not an even-length hexadecimal text.", nameof(inputAuth));
        }
        inputAuth.UpdateVerifyToken();
        auth = inputAuth;
    }

    /// <summary>
    /// Signs in to the backend: as a guest of this device when the player is a guest, else with a fresh game-services
    /// server auth code. <paramref name="callback"/> runs once the backend has answered with a usable token; any
    /// failure, an answer without a record or with an unusable token included, goes to <paramref name="error"/> and
    /// leaves the signed-in state as it was.
    /// </summary>
    public static void ServerSideAuthentication(Action<Exception>? error, Action? callback)
    {
        var user = UserManager.Instance;
        string notificationId = user?.notificationId ?? "";
        string deviceIdentifier = user?.deviceIdentifier ?? "";
        var application = ApplicationManager.Instance;
        bool guest = application == null || application.isGuest;
        if (guest)
        {
            Facade.GuestAuthRequest(notificationId, deviceIdentifier, error, answer => OnSignedIn(answer, "guest:" + deviceIdentifier, error, callback));
            return;
        }
        var services = PlatformServices.GameServices;
        string userName = services.userName;
        services.RequestServerAuthCode(code =>
        {
            if (string.IsNullOrEmpty(code))
            {
                error?.Invoke(new Exception(SignInFailed));
                return;
            }
            string userId = services.userId;
            Facade.GoogleAuthRequest(notificationId, userName, code, userId, deviceIdentifier, error,
                answer => OnSignedIn(answer, "services:" + userId, error, callback));
        });
    }

    /// <summary>Posts the guest sign-in: "notificationId", then "service_id".</summary>
    public void GuestAuthRequest(string notificationId, string serviceId, Action<Exception>? error, Action<HttpAuth>? callback) =>
        FormPost(ROOT + GUEST_AUTH, BuildForm(("notificationId", notificationId), ("service_id", serviceId)), false, true, error, callback);

    /// <summary>Posts the game-services sign-in: "notificationId", "userName", "authCode", "userId", then "service_id".</summary>
    public void GoogleAuthRequest(string notificationId, string userName, string authCode, string userId, string serviceId, Action<Exception>? error, Action<HttpAuth>? callback) =>
        FormPost(ROOT + GOOGLE_AUTH, BuildForm(("notificationId", notificationId), ("userName", userName), ("authCode", authCode), ("userId", userId), ("service_id", serviceId)),
            false, true, error, callback);

    private static void OnSignedIn(HttpAuth answer, string identity, Action<Exception>? error, Action? callback)
    {
        if (!HttpAuth.IsUsableAccessToken(answer.accessToken))
        {
            s_log.Warning("Sign-in answer holds no usable access token.");
            error?.Invoke(new Exception(SignInFailed));
            return;
        }
        SetAuth(answer);
        accountKey = AccountKeyOf(identity);
        callback?.Invoke();
    }
}
