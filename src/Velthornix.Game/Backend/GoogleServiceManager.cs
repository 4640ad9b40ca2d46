using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;

namespace Velthornix.Game.Backend;

/// <summary>
/// The game's door to the game-services sign-in: authenticates the player interactively and sets the guest flag to
/// the opposite of the result.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class GoogleServiceManager : SingletonBehaviour<GoogleServiceManager>
{
    private static readonly Logger s_log = Log.For(nameof(GoogleServiceManager));

    /// <summary>The first instance created, until it is destroyed.</summary>
    public static GoogleServiceManager? Instance => Registered;

    /// <summary>Prepares the service; the local service needs no configuration beyond the host's.</summary>
    public void Init(bool debug) => Debug($"initialization service, debug - {debug}");

    /// <summary>
    /// Authenticates interactively; on the answer logs and reports "Login as Google Play" or "Login as GUEST", sets
    /// <see cref="ApplicationManager.isGuest"/> to the opposite of success and calls <paramref name="callBack"/>.
    /// </summary>
    public void AuthenticateRequest(Action<bool> callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        Debug("start authentication");
        var service = PlatformServices.GameServices;
        service.Authenticate(silent: false, success =>
        {
            if (success)
            {
                Debug($"authentication success, username - {service.userName}");
                PlatformServices.Analytics.LogEvent("Login as Google Play");
            }
            else
            {
                Debug("goole play games authentication failed");
                Debug("authenticate as Guest");
                PlatformServices.Analytics.LogEvent("Login as GUEST");
            }
            if (ApplicationManager.Instance is { } application && application)
            {
                application.isGuest = !success;
            }
            callBack(success);
        });
    }

    /// <summary>Signs the player out of the service.</summary>
    public void SignOut() => PlatformServices.GameServices.SignOut();

    private void Debug(string text) => s_log.Debug($"{nameof(GoogleServiceManager)} - {name}: {text}");
}
