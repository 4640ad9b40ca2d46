/*
 * Pins the JSON form of the battle messages and the way a byte stream is cut into them. Each
 * sample message is written, compared with its exact text, rebuilt from that text and written
 * again. The scanner is fed the same stream cut in two at every position, so its result must not
 * depend on how the bytes arrive.
 */
using System.Text;
using Velthornix.Game.Backend.Battle;
using Velthornix.Wire;

namespace Velthornix.Game.Tests.Backend.Battle;

public sealed class BattlesMessageTests
{
    public static TheoryData<BattlesMessageBase, string> Samples => new()
    {
        { new BattlesMessageBase { messageType = BattlesMessageType.LEAVE_ROOM }, """{"messageType":3}""" },
        { new BattlesVerifyMessage { accessToken = "ab", verifyToken = "cd", version = "0.1.0" }, """{"messageType":0,"accessToken":"ab","verifyToken":"cd","version":"0.1.0"}""" },
        { new BattlesStatusMessage { messageType = BattlesMessageType.STATUS, playersOnline = 3, battlesOnline = 1 }, """{"messageType":1,"playersOnline":3,"playersInQueue":0,"playersInBattles":0,"battlesOnline":1}""" },
        { new BattleJoinToRoomMessage { messageType = BattlesMessageType.JOIN_TO_ROOM, team = 2, battleId = "room", clientId = 4 }, """{"messageType":2,"host":"","port":0,"team":2,"battleId":"room","clientId":4}""" },
        { new BattlesChatMessage { messageType = BattlesMessageType.CHAT, message = "a } \"b\"" }, """{"messageType":4,"message":"a } \u0022b\u0022"}""" },
        { new BattlesKillMessage { messageType = BattlesMessageType.ROOM_BOT_KILL, damage = 9, killType = 1, userId = 1001, targetId = 5 }, """{"messageType":23,"damage":9,"killType":1,"userId":1001,"targetId":5,"exp":0,"cr":0}""" },
        { new BattlesEndRoundMessage { messageType = BattlesMessageType.ROOM_ROUND_END }, """{"messageType":22,"win":false}""" },
        { new BattlesJoinMessage { host = "h", port = 1, map = "m" }, """{"messageType":0,"host":"h","port":1,"map":"m"}""" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void WritesEveryFieldInOrderAndReadsItBack(BattlesMessageBase message, string expected)
    {
        var text = Encoding.UTF8.GetString(message.ToByteArray());
        Assert.Equal(expected, text);
        // Builds the copy through the runtime type's constructor that takes the JSON text, so a
        // message type added to the samples needs a public one.
        var copy = (BattlesMessageBase)Activator.CreateInstance(message.GetType(), text)!;
        // Comparing the two texts covers each written field without the messages needing an
        // equality of their own.
        Assert.Equal(text, Encoding.UTF8.GetString(copy.ToByteArray()));
    }

    [Fact]
    public void AFieldOfTheWrongKindLeavesTheDefaults()
    {
        // Only exp has the wrong kind, yet cr and messageType stay 0 as well: a message is read
        // completely or not at all.
        var kill = new BattlesKillMessage("""{"messageType":21,"exp":"lots","cr":5}""");
        Assert.Equal((0, 0, (BattlesMessageType)0), (kill.exp, kill.cr, kill.messageType));
    }

    /// <summary>
    /// The last argument counts bad pieces, not bytes. In the third stream a raw line break inside
    /// a string spoils the object, and the leftover quote and brace belong to the same piece, so
    /// the count is 1 and the next object is still found.
    /// </summary>
    [Theory]
    [InlineData("""{"messageType":4,"message":"x } y"}{"messageType":1}""", new[] { """{"messageType":4,"message":"x } y"}""", """{"messageType":1}""" }, 0)]
    [InlineData("""junk{"messageType":4,"message":"say \"}\""}""", new[] { """{"messageType":4,"message":"say \"}\""}""" }, 1)]
    [InlineData("""{"messageType":4,"message":"cut""" + "\n\"}{\"messageType\":1}", new[] { """{"messageType":1}""" }, 1)]
    public void TheScannerGivesTextsAndCountsEachBadPieceOnceAtEverySplit(string stream, string[] expected, int skipped)
    {
        var bytes = Encoding.UTF8.GetBytes(stream);
        // Both ends are included, so the first or the second feed is empty in the outermost cases.
        for (int split = 0; split <= bytes.Length; split++)
        {
            // The scanner keeps unfinished text between feeds, so each split needs a new one.
            var scanner = new BattlesMessageScanner();
            var found = new List<string>();
            // C# evaluates the left call first, which the second feed relies on to continue the
            // first. A bad piece lying across the split must be counted by one of the two calls,
            // not both.
            int skips = scanner.Feed(bytes.AsSpan(0, split), found) + scanner.Feed(bytes.AsSpan(split), found);
            Assert.Equal(expected, found);
            Assert.True(skipped == skips, $"split {split}: {skips} skipped");
        }
    }
}
