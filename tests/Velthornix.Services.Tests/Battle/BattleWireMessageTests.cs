/*
 * Exercises BattleWireMessage.TryParse from both sides: one complete flat object must come out
 * field by field, and each malformed, mistyped or oversized input must give false.
 */
using System.Text;
using Velthornix.Services.Battle;

namespace Velthornix.Services.Tests.Battle;

public sealed class BattleWireMessageTests
{
    [Fact]
    public void ReadsEveryFieldAndIgnoresUnknownKeys()
    {
        // The message value holds an escaped quote and a closing brace, so a parser that ends a
        // string or object at the first such byte fails here.
        var json = """{"messageType":21,"damage":40,"killType":1,"userId":2001,"targetId":3,"exp":5,"cr":6,"extra":"x","win":true,"battleId":"r","message":"a \"q\" }"}""";
        Assert.True(BattleWireMessage.TryParse(Encoding.UTF8.GetBytes(json), out var m, out _));
        Assert.Equal((21, 40, 1, 2001, 3, true, "r", "a \"q\" }"), (m.MessageType, m.Damage, m.KillType, m.UserId, m.TargetId, m.Win, m.BattleId, m.Message));
    }

    /// <summary>
    /// Most rows break one rule on an otherwise plain object; 99999999999, for example, is a whole
    /// number but exceeds the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{"damage":1}""")]
    [InlineData("""{"messageType":"4"}""")]
    [InlineData("""{"messageType":4.5}""")]
    [InlineData("""{"messageType":99999999999}""")]
    [InlineData("""{"messageType":4,"message":{"a":1}}""")]
    [InlineData("""{"messageType":4,"message":[1]}""")]
    [InlineData("""{"messageType":4,"message":7}""")]
    [InlineData("""{"messageType":22,"win":"yes"}""")]
    [InlineData("""{"messageType":4,"message":"unterminated}""")]
    [InlineData("""{"messageType":4,,}""")]
    [InlineData("""[1]""")]
    public void RefusesWhatIsNotOneFlatMessage(string json)
    {
        Assert.False(BattleWireMessage.TryParse(Encoding.UTF8.GetBytes(json), out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void RefusesInvalidUtf8AndOverlongTexts()
    {
        // Bytes 0xff and 0xfe never occur in UTF-8, and the JSON around them is well formed, so
        // only the encoding can cause the refusal.
        byte[] invalid = [.. "{\"messageType\":4,\"message\":\""u8, 0xff, 0xfe, .. "\"}"u8];
        Assert.False(BattleWireMessage.TryParse(invalid, out _, out _));
        var overlong = $$"""{"messageType":4,"message":"{{new string('a', BattleWireMessage.MaxTextLength + 1)}}"}""";
        Assert.False(BattleWireMessage.TryParse(Encoding.UTF8.GetBytes(overlong), out _, out _));
    }
}
