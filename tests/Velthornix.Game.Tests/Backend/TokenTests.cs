using System.Text;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Tests.Backend;

public sealed class TokenTests
{
    private const string Secret = "AAAAB3NzaC1yc2EAAAADAQABAAABAQC-deployment-secret";

    [Theory]
    [InlineData("Key", "Plaintext", "bbf316e8d940af0ad3")]
    [InlineData("Wiki", "pedia", "1021bf0420")]
    [InlineData("Secret", "Attack at dawn", "45a01f645fc35b383552544b9bf5")]
    public void RC4_matches_the_published_test_vectors(string key, string plaintext, string cipherHex)
    {
        var data = Encoding.ASCII.GetBytes(plaintext);

        var cipher = new RC4(Encoding.ASCII.GetBytes(key)).Encode(data, data.Length);

        Assert.Equal(cipherHex, VerifyRequest.ByteArrayToString(cipher));
        Assert.Equal(data, new RC4(Encoding.ASCII.GetBytes(key)).Decode(cipher, cipher.Length));
    }

    [Fact]
    public void RC4_encodes_only_the_requested_prefix_with_a_running_keystream()
    {
        var rc4 = new RC4(Encoding.ASCII.GetBytes("Key"));
        var first = rc4.Encode(Encoding.ASCII.GetBytes("Plain-ignored"), 5);
        var rest = rc4.Encode(Encoding.ASCII.GetBytes("text"), 4);

        Assert.Equal("bbf316e8d940af0ad3", VerifyRequest.ByteArrayToString([.. first, .. rest]));
    }

    [Theory]
    [InlineData("00")]
    [InlineData("0a1b2c3d4e5f")]
    [InlineData("ffeeddccbbaa99887766554433221100ffeeddccbbaa9988")]
    public void The_verification_token_undoes_to_the_access_token_bytes_through_both_keys(string accessToken)
    {
        string token = new VerifyRequest(Secret).GetToken(accessToken);

        Assert.Equal(accessToken.Length, token.Length);
        Assert.Equal(token.ToLowerInvariant(), token);
        var bytes = VerifyRequest.StringToByteArray(token);
        var afterSecond = new RC4(Encoding.UTF8.GetBytes(accessToken)).Decode(bytes, bytes.Length);
        var original = new RC4(Encoding.UTF8.GetBytes(Secret)).Decode(afterSecond, afterSecond.Length);
        Assert.Equal(VerifyRequest.StringToByteArray(accessToken), original);
    }

    [Fact]
    public void Upper_case_hex_decodes_to_the_same_bytes_but_keys_the_second_pass_differently()
    {
        Assert.Equal(VerifyRequest.StringToByteArray("abcdef01"), VerifyRequest.StringToByteArray("ABCDEF01"));
        Assert.NotEqual(new VerifyRequest(Secret).GetToken("abcdef01"), new VerifyRequest(Secret).GetToken("ABCDEF01"));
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
            Assert.Throws<FormatException>(() => auth.UpdateVerifyToken(Secret));
            Assert.Null(auth.verifyToken);
        }
    }
}
