/*
 * Pins down how BackendJson turns server text into records and back. Decode is tried on good text,
 * including odd key spellings, missing keys and nested records, and TryDecode on text that must be
 * refused with a reason. Encode is checked by a round trip.
 */
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Tests.Backend;

public sealed class RecordDecodingTests
{
    [Fact]
    public void Keys_match_fields_by_name_unknown_keys_are_skipped_and_absent_keys_keep_defaults()
    {
        var ship = BackendJson.Decode<HttpShip>("""{"_id":"s1","__v":3,"name":"ubk","price":6000,"expMod":1,"surprise":{"deep":[1]}}""")!;

        Assert.Equal("s1", ship._id);
        Assert.Equal(3, ship.__v);
        Assert.Equal("ubk", ship.name);
        Assert.Equal(6000, ship.price);
        Assert.Equal(1.0, ship.expMod); // an integer number is accepted for a double
        // The last three fields are absent from the text and show the different defaults: zero for
        // a number, null for a plain string, and an empty string for etag.
        Assert.Equal(0, ship.fraction);
        Assert.Null(ship.shipClassId);
        Assert.Equal("", ship.etag);
    }

    [Fact]
    public void The_unusual_key_spellings_are_the_wire_names()
    {
        // These spellings must stay as they are in the record fields. A renamed field would no
        // longer match its key, and since unknown keys are skipped, it would keep its default
        // without any error.
        var data = BackendJson.Decode<HttpFullGameData>("""{"mouduletypes":[{"_id":"t","name":"radar"}]}""")!;
        var fighter = BackendJson.Decode<HttpShipFighter>("""{"forsageFuel":7}""")!;
        var statistic = BackendJson.Decode<HttpBattleStatistic>("""{"loses":4}""")!;
        var character = BackendJson.Decode<HttpCharacter>("""{"repairskit":2,"credits":1234.9}""")!;

        Assert.Equal("radar", data.mouduletypes![0].name);
        Assert.Equal(7, fighter.forsageFuel);
        Assert.Equal(4, statistic.loses);
        Assert.Equal(2, character.repairskit);
        Assert.Equal(1234.9, character.credits);
    }

    [Fact]
    public void A_new_full_character_has_empty_arrays_and_no_character_even_when_decoded_from_an_empty_object()
    {
        foreach (var full in new[] { new HttpFullCharacter(), BackendJson.Decode<HttpFullCharacter>("{}")! })
        {
            Assert.Empty(full.shipsets!);
            Assert.Empty(full.battles!);
            Assert.Empty(full.missions!);
            Assert.Empty(full.transactions!);
            Assert.Empty(full.inventory!);
            Assert.Empty(full.standing!);
            Assert.Null(full.character);
            Assert.Null(full.battlestatistic);
        }
    }

    /// <summary>
    /// The text "null" is valid JSON but still counts as no record. The last two rows show that
    /// price takes neither a string nor a fraction; 12.5 is refused, not rounded.
    /// </summary>
    public static TheoryData<string> Undecodable => new()
    {
        "",
        "   ",
        "null",
        "<html>oops</html>",
        "[1,2]",
        """{"price":"cheap"}""",
        """{"price":12.5}""",
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Text_that_is_not_the_record_yields_no_record(string text)
    {
        Assert.False(BackendJson.TryDecode<HttpShip>(text, out var ship, out string reason));
        Assert.Null(ship);
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void Encoding_keeps_the_base_fields_so_a_cached_record_round_trips()
    {
        // The etag value carries its own quotation marks, so the round trip also covers escaping.
        var shipset = new HttpShipset { _id = "ss", __v = 2, etag = "\"t1\"", active = true, weapons = ["w1", "empty-weapon"] };

        var back = BackendJson.Decode<HttpShipset>(BackendJson.Encode(shipset))!;

        Assert.Equal("ss", back._id);
        Assert.Equal(2, back.__v);
        Assert.Equal("\"t1\"", back.etag);
        Assert.True(back.active);
        Assert.Equal(["w1", "empty-weapon"], back.weapons!);
    }

    [Fact]
    public void A_leaderboard_entry_carries_its_pilot_as_a_nested_record()
    {
        var top = BackendJson.Decode<HttpBattleStatisticTop>("""{"top":[{"kills":3,"characterId":{"_id":"c","name":"Ace"}},null]}""")!;

        Assert.Equal("Ace", top.top![0].characterId!.name);
        // A null entry keeps its place in the array, so readers of the leaderboard must expect
        // one.
        Assert.Null(top.top[1]);
    }
}
