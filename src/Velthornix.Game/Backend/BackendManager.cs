using System.Security.Cryptography;
using System.Text;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Backend;

/// <summary>
/// The game's one door to the backend: a static operation per endpoint, the signed-in state and the catalogue tables.
/// Every operation returns at once and answers later, on the main thread, through its success or error callback.
/// </summary>
/// <remarks>
/// The component sits on a persistent object; each operation runs its request as a routine of the registered
/// <see cref="instance"/>. Main thread only; nothing retries.
/// </remarks>
public partial class BackendManager : BackendWrapper
{
    /// <summary>The message of a sign-in whose answer holds no usable access token.</summary>
    public const string SignInFailed = "sign-in-failed";

    private static readonly Logger s_log = Log.For(nameof(BackendManager));
    private static readonly WorldSingleton<BackendManager> s_instance = new();
    private static readonly WorldLocal<SignIn> s_signIn = new(static () => new SignIn());

    /// <summary>The registered component, or null.</summary>
    public static BackendManager? instance => s_instance.Instance;

    /// <summary>The signed-in state: empty until the first successful sign-in, replaced by every later one.</summary>
    public static HttpAuth auth
    {
        get => s_signIn.Value.Auth;
        private set => s_signIn.Value.Auth = value;
    }

    /// <summary>
    /// A key for the signed-in account (a hash of its sign-in identity, never a token), used to keep authorised cached
    /// reads apart per account; empty before the first sign-in.
    /// </summary>
    public static string accountKey
    {
        get => s_signIn.Value.AccountKey;
        private set => s_signIn.Value.AccountKey = value;
    }

    /// <summary>The deployment's verification secret, from the registered component's settings.</summary>
    /// <exception cref="InvalidOperationException">No component is registered or no secret is configured.</exception>
    public static string VerificationSecret
    {
        get
        {
            string? secret = instance?.serverSettings.verificationSecret;
            return string.IsNullOrEmpty(secret) ? throw new InvalidOperationException("No verification secret is configured.") : secret;
        }
    }

    private static BackendManager Facade => instance ?? throw new InvalidOperationException("The backend facade has not been created.");

    /// <inheritdoc />
    protected override void Awake() => s_instance.Register(this);

    /// <inheritdoc />
    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>Forgets the signed-in state (tests and sign-out).</summary>
    internal static void ClearAuth()
    {
        auth = new HttpAuth();
        accountKey = "";
    }

    /// <summary>The account key of a sign-in identity: a short hash, so no identifier is written into preference keys.</summary>
    internal static string AccountKeyOf(string identity) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(identity)))[..32];

    // The signed-in state of one world's client.
    private sealed class SignIn
    {
        public HttpAuth Auth = new();
        public string AccountKey = "";
    }
}
