using Velthornix.Wire;

namespace Velthornix.Game.Backend;

/// <summary>
/// Derives the verification token of an access token: the token's bytes enciphered with RC4 keyed by the verification
/// secret, then again with RC4 keyed by the token's own text, written as lower-case hexadecimal.
/// </summary>
/// <remarks>The derivation is the one the services check against (<see cref="VerificationToken"/>).</remarks>
public sealed class VerifyRequest
{
    private readonly string m_secret;

    /// <summary>A deriver over the deployment's verification secret.</summary>
    public VerifyRequest(string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(secret);
        m_secret = secret;
    }

    /// <summary>The verification token of <paramref name="accessToken"/>; as many characters as the token.</summary>
    /// <exception cref="FormatException">The token is empty, of odd length or not hexadecimal.</exception>
    public string GetToken(string accessToken)
    {
        if (StringToByteArray(accessToken).Length == 0)
        {
            throw new FormatException("An empty access token has no verification token.");
        }
        return new VerificationToken(m_secret).Derive(accessToken) ?? throw new FormatException("The access token is not hexadecimal.");
    }

    /// <summary>Hexadecimal text (either letter case) to bytes, two characters per byte.</summary>
    /// <exception cref="FormatException">The text is of odd length or holds a character that is not a hexadecimal digit.</exception>
    public static byte[] StringToByteArray(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length % 2 != 0)
        {
            throw new FormatException("Hexadecimal text must have an even number of characters.");
        }
        return Convert.FromHexString(hex);
    }

    /// <summary>Bytes to lower-case hexadecimal without separators.</summary>
    public static string ByteArrayToString(byte[] ba)
    {
        ArgumentNullException.ThrowIfNull(ba);
        return Convert.ToHexStringLower(ba);
    }
}
