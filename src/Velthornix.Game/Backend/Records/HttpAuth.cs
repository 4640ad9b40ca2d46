namespace Velthornix.Game.Backend.Records;

/// <summary>
/// The signed-in state: the backend's access token and the verification token derived from it, sent with every
/// authorised request and in the battle server's verify message.
/// </summary>
/// <remarks>Neither token may be logged or stored in the preferences.</remarks>
public class HttpAuth
{
    /// <summary>The token issued by the backend: hexadecimal digits, an even number of them.</summary>
    public string? accessToken;

    /// <summary>The verification token: lower-case hexadecimal, as long as <see cref="accessToken"/>.</summary>
    public string? verifyToken;

    /// <summary>An empty record.</summary>
    public HttpAuth()
    {
    }

    /// <summary>A record for <paramref name="inputAccessToken"/>, with its verification token derived at once.</summary>
    public HttpAuth(string inputAccessToken)
    {
        accessToken = inputAccessToken;
        UpdateVerifyToken();
    }

    /// <summary>
    /// True when <paramref name="token"/> can yield a verification token: not empty, of even length and made only of
    /// hexadecimal digits.
    /// </summary>
    public static bool IsUsableAccessToken(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length % 2 != 0)
        {
            return false;
        }
        foreach (char c in token)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Derives <see cref="verifyToken"/> with the deployment's verification secret (the backend's settings).</summary>
    public void UpdateVerifyToken() => UpdateVerifyToken(BackendManager.VerificationSecret);

    /// <summary>Derives <see cref="verifyToken"/> from <see cref="accessToken"/> and <paramref name="secret"/>.</summary>
    /// <exception cref="FormatException">The access token is not usable (see <see cref="IsUsableAccessToken"/>).</exception>
    public void UpdateVerifyToken(string secret)
    {
        if (!IsUsableAccessToken(accessToken))
        {
            throw new FormatException("The access token is not an even-length hexadecimal text.");
        }
        verifyToken = new VerifyRequest(secret).GetToken(accessToken!);
    }
}
