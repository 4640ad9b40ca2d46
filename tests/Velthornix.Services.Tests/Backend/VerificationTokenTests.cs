/*
 * Checks the RC4 cipher against known vectors, then uses that cipher to work out a verification
 * token step by step and compares it with the derived one. The remaining tests cover the token's
 * form: letter case matters, and text that is not hex of even length yields no token.
 */
using System.Text;
using Velthornix.Services.Backend.Rules;

namespace Velthornix.Services.Tests.Backend;

public sealed class VerificationTokenTests
{
    [Theory]
    [InlineData("Key", "Plaintext", "bbf316e8d940af0ad3")]
    [InlineData("Wiki", "pedia", "1021bf0420")]
    [InlineData("Secret", "Attack at dawn", "4543cb48deea40ac797757fb1333")]
    public void Rc4MatchesPublishedVectors(string key, string plaintext, string cipherHex)
    {
        var cipher = new Rc4(Encoding.ASCII.GetBytes(key)).Transform(Encoding.ASCII.GetBytes(plaintext));
        Assert.Equal(cipherHex, Convert.ToHexStringLower(cipher));
    }

    [Fact]
    public void TokenIsTheDoublePassAndAsLongAsTheAccessToken()
    {
        const string secret = "deployment-secret";
        const string accessToken = "002027f026845f859270d6244da7e077";
        // The first pass encrypts the decoded bytes of the access token under the secret. The
        // second is keyed with the token's text, not its bytes.
        var first = new Rc4(Encoding.UTF8.GetBytes(secret)).Transform(Convert.FromHexString(accessToken));
        var expected = Convert.ToHexStringLower(new Rc4(Encoding.UTF8.GetBytes(accessToken)).Transform(first));

        var token = new VerificationToken(secret).Derive(accessToken);

        Assert.Equal(expected, token);
        // RC4 keeps the length: 32 hex digits become 16 bytes, and those become 32 digits again.
        Assert.Equal(accessToken.Length, token!.Length);
        Assert.True(new VerificationToken(secret).Matches(accessToken, expected));
        Assert.False(new VerificationToken("another-secret").Matches(accessToken, expected));
    }

    [Fact]
    public void UpperCaseTokenDecodesAlikeButDerivesADifferentToken()
    {
        var verification = new VerificationToken("s");
        // Both spellings decode to the same four bytes, so the first pass agrees; the second is
        // keyed with the text, where case counts.
        Assert.NotEqual(verification.Derive("abcdef01"), verification.Derive("ABCDEF01"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("zz11")]
    public void TokensThatAreNotEvenLengthHexHaveNoVerificationToken(string accessToken)
    {
        var verification = new VerificationToken("s");
        // The cases are no digits at all, an odd number of them, and an even number of characters
        // that are not all hex.
        Assert.Null(verification.Derive(accessToken));
        Assert.False(verification.Matches(accessToken, ""));
    }
}
