/*
 * Checks the binary wire format by writing records with OlderNetworkWriter and reading the same
 * bytes back through OlderNetworkReader. The bytes are read strictly in the order they were
 * written, so each test pairs its writes and reads in one sequence. Sample supplies the client
 * records, and the failure test cuts or mislabels those bytes to prove that bad input ends in
 * InvalidDataException.
 */
using System.Numerics;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match.Older;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Match.Older;

public sealed class OlderWireTests
{
    /// <summary>
    /// Odd n gives a name and a win, even n a null name and a loss, so samples 1 and 2 cover both
    /// cases. The figures probe the integer encoding: 70000 does not fit in 16 bits, 301 does not
    /// fit in one byte, and exp is negative.
    /// </summary>
    internal static ClientInfo Sample(int n = 1) => new()
    {
        assetId = new UInt128(0x0123_4567_89AB_CDEF, (ulong)n),
        connectionId = 300 + n,
        userId = "user-" + n,
        userName = n % 2 == 0 ? null : "Pilot ✦ " + n,
        shipConfig = new NetworkShipset { shipId = "ship-" + n, subsystems = ["radar-mk1", ""], weapons = ["gatling-gun-mk1"] },
        win = n % 2 == 1,
        group = 1 + n % 2,
        points = 70000 * n,
        exp = -5,
        credits = 129,
        kills = n,
        deaths = 2,
    };

    [Fact]
    public void A_roster_round_trips_field_by_field_including_large_and_negative_figures_and_a_missing_name()
    {
        var writer = new OlderNetworkWriter(8);
        ClientInfo[] roster = [Sample(1), Sample(2), default];
        ClientInfo.SerializeArray(writer, roster);

        var reader = new OlderNetworkReader(writer.WrittenSpan);
        var back = ClientInfo.DeserializeArray(ref reader);

        // Nothing may be left over: a field written but not read would show here even if the
        // values matched.
        Assert.Equal(0, reader.Remaining);
        Assert.Equal(roster[0], back[0]);
        Assert.Equal(roster[1], back[1]);
        Assert.Null(back[1].userName);
        // A missing array is written as count 0 and reads back empty.
        Assert.Empty(back[2].shipConfig.weapons!);
    }

    [Fact]
    public void Every_truncation_of_a_record_fails_clearly_and_a_count_past_the_bytes_left_fails_before_reading()
    {
        var writer = new OlderNetworkWriter();
        Sample(3).Serialize(writer);
        var bytes = writer.ToArray();
        // Each proper prefix is tried, from no bytes up to one short of the whole record, so a cut
        // inside any field must throw.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var ex = Assert.Throws<InvalidDataException>(() =>
            {
                var reader = new OlderNetworkReader(bytes.AsSpan(0, cut));
                ClientInfo.Deserialize(ref reader);
            });
            Assert.Contains("byte", ex.Message);
        }

        var lying = new OlderNetworkWriter();
        // The array's count is a ushort in front of the records. Here it claims 5000 while one
        // record follows, and the message must name the count, not a field that ran out of bytes.
        lying.Write((ushort)5000);
        Sample(1).Serialize(lying);
        var count = Assert.Throws<InvalidDataException>(() =>
        {
            var reader = new OlderNetworkReader(lying.WrittenSpan);
            ClientInfo.DeserializeArray(ref reader);
        });
        Assert.Contains("5000 items", count.Message);
    }

    [Fact]
    public void A_hit_and_a_player_message_keep_their_order_on_the_wire()
    {
        var writer = new OlderNetworkWriter();
        var hit = new AttackArgs(12.5f, new Vector3(1, 2, 3), new Vector3(0, 0, -1), 1001, 2002);
        OlderWire.Write(writer, hit);
        new PlayerNetworkInfo { userName = "Ann", userId = "id-1" }.Serialize(writer);
        // damage (4) + two vectors (24) + two packed ids (2 each).
        Assert.Equal(12.5f, BitConverter.ToSingle(writer.WrittenSpan[..4]));

        // One reader serves both records, so the player's strings come out right only if the hit
        // consumed exactly its own bytes.
        var reader = new OlderNetworkReader(writer.WrittenSpan);
        var back = OlderWire.ReadAttackArgs(ref reader);
        var player = PlayerNetworkInfo.Deserialize(ref reader);

        Assert.Equal((hit.damage, hit.attackPoint, hit.attackDirection, hit.receiver, hit.attacker),
            (back.damage, back.attackPoint, back.attackDirection, back.receiver, back.attacker));
        Assert.Equal(("Ann", "id-1"), (player.userName, player.userId));
    }
}
