/*
 * Covers the player's profile: the lookups on UserInfo and UserManager, and how answers from the
 * backend are copied into it. The lookup tests work on plain objects. The others let a
 * LoopbackHttpServer return fixed JSON, run a call through the harness and then read
 * harness.Users.userInfo, the same object the backend calls update. Several tests fill the profile
 * first, so they can show which values an answer must leave alone.
 */
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Tests.Backend;

public sealed class ProfileTests
{
    /// <summary>
    /// Three weapons but one subsystem, so index 2 is valid for weapons while index 1 is already
    /// outside for subsystems.
    /// </summary>
    private static HttpShipset Set(string id, bool active = false) => new() { _id = id, active = active, weapons = ["w0", "w1", "w2"], subsystems = ["s0"] };

    [Fact]
    public void Profile_lookups_scan_in_order_and_the_two_current_shipset_answers_may_differ()
    {
        // Both b and c are active, but the stored id names c. UserInfo answers with the first
        // active set, which is b, whereas UserManager goes by the id and finds c.
        var info = new UserInfo { shipSets = [Set("a"), Set("b", true), Set("c", true)], currentShipSetId = "c" };
        var holder = new UserManager { userInfo = info };

        Assert.Equal("b", info.GetCurrentShipSet()!._id);
        Assert.Equal("c", holder.GetCurrentShipSet()!._id);
        Assert.Null(info.GetShipSet("zz"));

        // An unknown id changes nothing: the set is not appended.
        info.SetShipset("zz", Set("new"));
        Assert.Equal(["a", "b", "c"], info.shipSets.Select(s => s._id));
        // The id passed in selects the position, and the new set takes that place even though its
        // own id is different.
        info.SetShipset("b", Set("b2"));
        Assert.Equal(["a", "b2", "c"], info.shipSets.Select(s => s._id));
    }

    /// <summary>
    /// A missing battle or transaction throws, even when no transactions have been set, whereas a
    /// missing standing only gives null.
    /// </summary>
    [Fact]
    public void Missing_battles_and_transactions_throw_with_their_id()
    {
        var info = new UserInfo { battles = [new HttpBattle { _id = "b1" }], standing = [new HttpMissionStanding { fraction = 1, score = 7 }] };

        Assert.Equal("Battle x does not exist", Assert.Throws<KeyNotFoundException>(() => info.GetBattle("x")).Message);
        Assert.Equal("Transaction t does not exist", Assert.Throws<KeyNotFoundException>(() => info.GetTransaction("t")).Message);
        Assert.Equal(7, info.GetStanding(1)!.score);
        Assert.Null(info.GetStanding(0));

        info.SetBattle(new HttpBattle { _id = "b1", bonus = true });
        // SetBattle replaces by id and ignores an unknown one, so the list still has a single
        // battle afterwards.
        info.SetBattle(new HttpBattle { _id = "b9" });
        Assert.True(Assert.Single(info.battles!).bonus);
    }

    /// <summary>
    /// The values are text and compared with regard to case: True for two topics and false for the
    /// other two.
    /// </summary>
    [Fact]
    public void The_push_topics_start_with_their_built_in_values()
    {
        Assert.Equal(
            new Dictionary<string, string> { ["events"] = "True", ["news"] = "True", ["technical"] = "false", ["store"] = "false" },
            new UserManager().tags);
    }

    [Fact]
    public void Shipsets_fetched_make_the_first_active_one_current()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("""[{"_id":"s1","active":false},{"_id":"s2","active":true}]"""));
        using var harness = new BackendHarness(server.BaseUrl);

        harness.Run<HttpShipsets>((e, ok) => BackendManager.FetchShipsets(e, ok));

        Assert.Equal("s2", harness.Users.userInfo.currentShipSetId);
        Assert.Equal(2, harness.Users.userInfo.shipSets!.Length);
    }

    /// <summary>
    /// The amounts have fractions on purpose, to show how they are converted, and the shipset id is
    /// a value that must not turn up in the profile.
    /// </summary>
    private const string Character = """{"_id":"c1","name":"Ace","credits":1234.9,"crystallit":7.99,"exp":8000.5,"sellTax":0.25,"repairskit":3,"shieldkit":4,"premium":true,"premiumDate":"2026-01-01","currentShipSetId":"ignored","dailyCurrentDay":2,"dailyAvailable":true,"inventory":[{"object_id":"o","object_type":"ship"}]}""";

    [Fact]
    public void The_character_read_copies_the_account_and_leaves_the_shipsets_alone()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok(Character));
        using var harness = new BackendHarness(server.BaseUrl);
        var info = harness.Users.userInfo;
        info.shipSets = [Set("keep", true)];
        info.currentShipSetId = "keep";

        harness.Run<HttpCharacter>((e, ok) => BackendManager.FetchCharacter(e, ok));

        // Credits, crystallit and exp are cut, not rounded: 1234.9 becomes 1234, 7.99 becomes 7
        // and 8000.5 becomes 8000. The tax rate keeps its fraction.
        Assert.Equal(("c1", "Ace", 1234, 7, 8000, 0.25f, 3, 4, true), (info.userId, info.name, info.credits, info.crystallit, info.exp, info.sellTax, info.repairskit, info.shieldkit, info.premium));
        Assert.Equal(("2026-01-01", 2, true, "o"), (info.premiumDate, info.dailyCurrentDay, info.dailyAvailable, info.inventory![0].object_id));
        Assert.Equal("keep", info.currentShipSetId);
        Assert.Equal("keep", Assert.Single(info.shipSets)._id);
    }

    [Fact]
    public void The_full_profile_read_replaces_shipsets_current_id_and_the_lists_from_the_answers_arrays()
    {
        // Nests the character from above, whose inventory has one entry, beside an empty inventory
        // at the top level, so the test can tell which of the two is used. No missions are
        // included.
        string full = "{\"character\":" + Character + ",\"battlestatistic\":{\"kills\":9},\"shipsets\":[{\"_id\":\"n1\"},{\"_id\":\"n2\",\"active\":true}],"
            + "\"battles\":[{\"_id\":\"b\"}],\"inventory\":[],\"standing\":[{\"fraction\":0,\"score\":1}]}";
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok(full));
        using var harness = new BackendHarness(server.BaseUrl);
        var info = harness.Users.userInfo;
        info.shipSets = [Set("old", true)];
        info.currentShipSetId = "old";

        harness.Run<HttpFullCharacter>((e, ok) => BackendManager.FetchFullCharacterData(e, ok));

        // The id comes from the set marked active in the answer, n2, and not from the character's
        // own currentShipSetId.
        Assert.Equal("n2", info.currentShipSetId);
        Assert.Equal(["n1", "n2"], info.shipSets!.Select(s => s._id));
        Assert.Equal(9, info.battleStatistic!.kills);
        Assert.Empty(info.inventory!); // the answer's own array, not the character's
        Assert.Single(info.standing!);
        // The answer has no missions, and the profile then holds an empty list and not null.
        Assert.Empty(info.missions!);
        Assert.Equal(1234, info.credits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_updates_currencies_premium_and_lists_and_the_kits_only_for_consumables(bool consumables)
    {
        // UpdateProfileData is called directly and no answer is needed, so the harness gets an
        // address that refuses connections.
        using var harness = new BackendHarness(LoopbackHttpServer.RefusingUrl());
        var info = harness.Users.userInfo;
        info.exp = 500;
        info.repairskit = 1;
        info.shieldkit = 1;

        BackendManager.UpdateProfileData(new HttpCharacter { credits = 99.9, crystallit = 5.5, repairskit = 8, shieldkit = 9, exp = 1e6, premium = true, premiumDate = "d", standing = [] }, consumables);

        // Exp stays at 500 although the record carries a million. The currencies are cut to whole
        // numbers, 99.9 to 99 and 5.5 to 5.
        Assert.Equal((99, 5, true, "d", 500), (info.credits, info.crystallit, info.premium, info.premiumDate, info.exp));
        Assert.Equal(consumables ? (8, 9) : (1, 1), (info.repairskit, info.shieldkit));
        Assert.Empty(info.standing!);
    }

    /// <summary>
    /// The answer's id differs from the requested one, which shows where each goes: the returned id
    /// into the profile, the requested one to the event's listeners.
    /// </summary>
    [Fact]
    public void Selecting_a_shipset_stores_the_returned_id_and_announces_the_requested_one()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("""{"_id":"returned"}"""));
        using var harness = new BackendHarness(server.BaseUrl);
        var announced = new List<string>();
        Action<string> handler = announced.Add;
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion fails.
        UserManager.SelectShipSetEvent += handler;
        try
        {
            bool done = false;
            harness.Users.SelectShipSet("requested", () => done = true);
            harness.Pump("the answer arrives", () => done);

            Assert.Equal("returned", harness.Users.userInfo.currentShipSetId);
            Assert.Equal(["requested"], announced);
        }
        finally
        {
            UserManager.SelectShipSetEvent -= handler;
        }
    }

    [Fact]
    public void Buying_a_shipset_slot_announces_the_unchanged_current_id()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("""{"_id":"slot-3"}""", "ETag: \"e\""));
        using var harness = new BackendHarness(server.BaseUrl);
        harness.Users.userInfo.currentShipSetId = "current";
        var announced = new List<string>();
        Action<string> handler = announced.Add;
        UserManager.ShipSetsChangeEvent += handler;
        try
        {
            harness.Users.BuyShipset();
            // Waits for the event itself, since BuyShipset is called without a callback. The id of
            // the new slot must appear neither in the event nor as the current id.
            harness.Pump("the answer arrives", () => announced.Count > 0);

            Assert.Equal(["current"], announced);
            Assert.Equal("current", harness.Users.userInfo.currentShipSetId);
        }
        finally
        {
            UserManager.ShipSetsChangeEvent -= handler;
        }
    }

    [Fact]
    public void The_new_slot_carries_the_answers_tag()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("""{"_id":"slot-3"}""", "ETag: \"e\""));
        using var harness = new BackendHarness(server.BaseUrl);

        var outcome = harness.Run<HttpShipset>((e, ok) => BackendManager.AddShipset(e, ok));

        // The tag comes from the ETag header, not from the JSON body, and keeps its quotation
        // marks.
        Assert.Equal("\"e\"", outcome.Value!.etag);
    }

    [Fact]
    public void Selling_a_module_sends_the_slots_module_and_its_index_as_text_and_refuses_a_slot_outside_the_array()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Ok("{}"));
        using var harness = new BackendHarness(server.BaseUrl);
        harness.Users.userInfo.shipSets = [Set("s1", true)];
        harness.Users.userInfo.currentShipSetId = "s1";

        bool done = false;
        harness.Users.SellModule(2, isWeapon: true, () => done = true);
        harness.Pump("the answer arrives", () => done);
        // The set has a single subsystem, so index 1 throws within the call itself and not through
        // a callback.
        Assert.Throws<IndexOutOfRangeException>(() => harness.Users.SellModule(1, isWeapon: false, null));

        // Only the first sale reached the server. Weapon slot 2 was translated to its module id
        // w2, and the index was sent as the text 2.
        var request = Assert.Single(server.Requests);
        Assert.Equal([("moduleId", "w2"), ("slotId", "2")], request.FormFields());
    }
}
