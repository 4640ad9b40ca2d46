/*
 * Checks the RC4 keystream and the rule for usable access tokens, from which HttpAuth derives its
 * verification token.
 */
using System.Text;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Tests.Backend;

public sealed class TokenTests
{
    private const string Secret = "AAAAB3NzaC1yc2EAAAADAQABAAABAQC-deployment-secret";

    [Fact]
    public void RC4_encodes_only_the_requested_prefix_with_a_running_keystream()
    {
        var rc4 = new RC4(Encoding.ASCII.GetBytes("Key"));
        // Five bytes of "Plain" and then four of "text" give nine bytes, or 18 hex digits, as if
        // "Plaintext" were encoded in one call; restarting the keystream would change the last
        // eight.
        var first = rc4.Encode(Encoding.ASCII.GetBytes("Plain-ignored"), 5);
        var rest = rc4.Encode(Encoding.ASCII.GetBytes("text"), 4);

        Assert.Equal("bbf316e8d940af0ad3", VerifyRequest.ByteArrayToString([.. first, .. rest]));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("abc", false)]
    [InlineData("0g", false)]
    [InlineData("12 4", false)]
    [InlineData("0A", true)]
    public void Only_even_length_hexadecimal_tokens_are_usable(string? token, bool usable)
    {
        Assert.Equal(usable, HttpAuth.IsUsableAccessToken(token));
        var auth = new HttpAuth { accessToken = token };
        if (usable)
        {
            auth.UpdateVerifyToken(Secret);
            Assert.Equal(token!.Length, auth.verifyToken!.Length);
        }
        else
        {
            // The token is rejected before verifyToken is assigned, so it stays null.
            Assert.Throws<FormatException>(() => auth.UpdateVerifyToken(Secret));
            Assert.Null(auth.verifyToken);
        }
    }
}
