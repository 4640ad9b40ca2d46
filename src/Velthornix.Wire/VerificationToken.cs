using System.Security.Cryptography;
using System.Text;

namespace Velthornix.Wire;

/// <summary>
/// Derives the verification token that a signed-in client sends beside its access token: the access token's bytes
/// enciphered with RC4 keyed by the deployment secret, then again keyed by the access token's own text, written as
/// lower-case hexadecimal.
/// </summary>
public sealed class VerificationToken
{
    private readonly byte[] _secret;

    /// <summary>Creates the derivation for one deployment secret.</summary>
    public VerificationToken(string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(secret);
        _secret = Encoding.UTF8.GetBytes(secret);
    }

    /// <summary>The verification token of an access token, or null when the access token is not even-length hexadecimal.</summary>
    public string? Derive(string accessToken)
    {
        if (!IsHexToken(accessToken))
        {
            return null;
        }

        var data = Convert.FromHexString(accessToken);
        var first = new Rc4(_secret).Transform(data);
        var second = new Rc4(Encoding.UTF8.GetBytes(accessToken)).Transform(first);
        return Convert.ToHexStringLower(second);
    }

    /// <summary>Whether a presented verification token matches the access token; compared in constant time.</summary>
    public bool Matches(string accessToken, string presented)
    {
        var expected = Derive(accessToken);
        if (expected is null || presented.Length != expected.Length)
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(presented));
    }

    /// <summary>Whether a text is a non-empty, even-length run of hexadecimal digits.</summary>
    public static bool IsHexToken(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length % 2 != 0)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
