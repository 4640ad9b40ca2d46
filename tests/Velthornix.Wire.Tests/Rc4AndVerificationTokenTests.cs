/*
 * Checks the RC4 cipher against known vectors, then the verification token built on it. The token
 * tests undo a derived token with plain Rc4 instances, which pins down the scheme: the access
 * token's decoded bytes are encrypted under the secret and under the access token's own text. An
 * Rc4 instance advances its keystream with each use, so each independent pass needs a new one.
 */
using System.Text;

namespace Velthornix.Wire.Tests;

public sealed class Rc4AndVerificationTokenTests
{
    private const string Secret = "AAAAB3NzaC1yc2EAAAADAQABAAABAQC-deployment-secret";

    [Theory]
    [InlineData("Key", "Plaintext", "bbf316e8d940af0ad3")]
    [InlineData("Wiki", "pedia", "1021bf0420")]
    [InlineData("Secret", "Attack at dawn", "4543cb48deea40ac797757fb1333")]
    public void Rc4MatchesThePublishedTestVectorsAndUndoesItself(string key, string plaintext, string cipherHex)
    {
        var data = Encoding.ASCII.GetBytes(plaintext);

        var cipher = new Rc4(Encoding.ASCII.GetBytes(key)).Transform(data);

        Assert.Equal(cipherHex, Convert.ToHexStringLower(cipher));
        // RC4 XORs data with a keystream, so the same transform decrypts, but only from a new
        // instance whose keystream starts at the beginning again.
        Assert.Equal(data, new Rc4(Encoding.ASCII.GetBytes(key)).Transform(cipher));
    }

    [Fact]
    public void Rc4KeepsOneRunningKeystreamAcrossCalls()
    {
        var rc4 = new Rc4(Encoding.ASCII.GetBytes("Key"));
        var first = rc4.Transform(Encoding.ASCII.GetBytes("Plain"));
        byte next = rc4.NextKeyByte();
        var rest = rc4.Transform(Encoding.ASCII.GetBytes("ext"));

        // The nine bytes of "Plaintext" are taken as 5 + 1 + 3: NextKeyByte uses up the sixth
        // keystream byte, which is XORed with 't' by hand, so the pieces join into the one-call
        // vector.
        Assert.Equal("bbf316e8d940af0ad3", Convert.ToHexStringLower([.. first, (byte)(next ^ (byte)'t'), .. rest]));
        Assert.Throws<ArgumentException>(() => new Rc4([]));
    }

    [Theory]
    [InlineData("00")]
    [InlineData("0a1b2c3d4e5f")]
    [InlineData("00ff10a0b1c2d3e4f5061728394a5b6c")]
    [InlineData("ffeeddccbbaa99887766554433221100ffeeddccbbaa9988")]
    public void TheTokenIsTheDoublePassAndUndoesToTheAccessTokenBytes(string accessToken)
    {
        var token = new VerificationToken(Secret).Derive(accessToken);

        Assert.NotNull(token);
        Assert.Equal(accessToken.Length, token.Length);
        Assert.Equal(token.ToLowerInvariant(), token);
        // The key is the hex text as UTF-8, while the data is the decoded bytes.
        var afterSecond = new Rc4(Encoding.UTF8.GetBytes(accessToken)).Transform(Convert.FromHexString(token));
        var original = new Rc4(Encoding.UTF8.GetBytes(Secret)).Transform(afterSecond);
        Assert.Equal(Convert.FromHexString(accessToken), original);
        Assert.True(new VerificationToken(Secret).Matches(accessToken, token));
        Assert.False(new VerificationToken("another-secret").Matches(accessToken, token));
    }

    [Fact]
    public void UpperCaseTokenDecodesAlikeButDerivesADifferentToken()
    {
        var verification = new VerificationToken(Secret);
        Assert.Equal(Convert.FromHexString("abcdef01"), Convert.FromHexString("ABCDEF01"));
        // Letter case leaves the decoded data alone but changes the key text of one pass, so
        // callers must keep the access token's case as it was.
        Assert.NotEqual(verification.Derive("abcdef01"), verification.Derive("ABCDEF01"));
    }

    /// <summary>
    /// Covers an empty token, an odd length, and even lengths holding letters outside hex or a
    /// space.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("zz11")]
    [InlineData("12 4")]
    public void TokensThatAreNotEvenLengthHexHaveNoVerificationToken(string accessToken)
    {
        var verification = new VerificationToken(Secret);
        Assert.False(VerificationToken.IsHexToken(accessToken));
        Assert.Null(verification.Derive(accessToken));
        // With no token to derive, Matches answers false instead of throwing.
        Assert.False(verification.Matches(accessToken, ""));
    }
}
