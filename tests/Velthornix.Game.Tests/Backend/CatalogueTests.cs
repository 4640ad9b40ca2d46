/*
 * Tests the catalogue and description tables that BackendManager holds in static state, and two
 * conversions of backend records. The constructor loads the fixture catalogue before each test and
 * then opens a log sink, through which the tests see how a failed lookup is reported. Since the
 * tables are shared by the whole process, a test that changes them relies on the next constructor
 * to load them afresh.
 */
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Tests.Backend;

public sealed class CatalogueTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly WorldLogSink _log;

    public CatalogueTests()
    {
        BackendManager.LoadLocalFullGameData(BackendJson.Decode<HttpFullGameData>(CatalogueFixture.Json)!);
        // Opened after the load, so the log assertions see only what the test's own lookups write.
        _log = new WorldLogSink();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Filters by source because the sink belongs to the whole world and may hold lines from
    /// elsewhere.
    /// </summary>
    private IEnumerable<LogEntry> Lines(LogLevel level) => _log.Entries.Where(e => e.Source == nameof(BackendManager) && e.Level == level);

    /// <summary>
    /// The comparison with the threshold is strict: 8000 exp is still rank 1 and 8001 is rank 2.
    /// Exp of 0 or below exceeds no threshold at all, not even the 0 of rank 1, and falls back to
    /// that lowest rank.
    /// </summary>
    [Theory]
    [InlineData(-5, "1")]
    [InlineData(0, "1")]
    [InlineData(8000, "1")]
    [InlineData(8001, "2")]
    [InlineData(68000, "2")]
    [InlineData(2718000, "4")]
    [InlineData(2718001, "5")]
    [InlineData(int.MaxValue, "5")]
    public void A_rank_is_held_only_above_its_threshold(int exp, string rank)
    {
        Assert.Equal(rank, BackendManager.GetRank(exp).name);
    }

    /// <summary>
    /// The name is read as a number: 1 leads to 2. For 5 there is no rank 6 and for 7 no rank 8, so
    /// the rank passed in comes back, even though 7 is not in the table.
    /// </summary>
    [Theory]
    [InlineData("5", "5")]
    [InlineData("4", "5")]
    [InlineData("1", "2")]
    [InlineData("7", "7")]
    public void The_next_rank_is_the_one_numbered_one_more_or_the_rank_itself(string current, string next)
    {
        Assert.Equal(next, BackendManager.GetNextRank(new HttpRank { name = current }).name);
    }

    [Fact]
    public void Ship_lookups_answer_empty_records_and_log_a_miss_at_error_level()
    {
        // An empty id counts as "no ship": it gives an empty record without logging, whereas an
        // unknown id gives the same kind of record plus one error.
        var empty = BackendManager.GetShip("");
        Assert.Null(empty.name);
        Assert.DoesNotContain(_log.Entries, e => e.Source == nameof(BackendManager));

        var missing = BackendManager.GetShip("nope");
        Assert.Equal(0, missing.price);
        Assert.Equal("m_ships does not contain item nope", Assert.Single(Lines(LogLevel.Error)).Text);

        Assert.Equal("ubk-1a-v1", BackendManager.GetShip("s-cr-small").name);
    }

    [Fact]
    public void Other_lookups_warn_with_their_table_name_and_answer_an_empty_record()
    {
        Assert.Equal("", BackendManager.GetRadar("x").etag);
        // Here an empty id is a miss like any other and is logged, so the expected line ends in a
        // space where the id would stand.
        BackendManager.GetModuleType("");
        BackendManager.GetLanguage("xx");
        // Ship classes differ from the other lookups: a miss gives null, not an empty record, and
        // the warning names m_ships. An empty class id is not logged.
        Assert.Null(BackendManager.GetShipClass("c1"));
        Assert.Null(BackendManager.GetShipClass(""));
        BackendManager.GetRank((string?)null);

        // Six lookups give four lines; the empty ship class and the null rank id pass silently.
        Assert.Equal(
            ["m_radars does not contain item x", "m_mouduletypes does not contain item ", "m_languages does not contain item xx", "m_ships does not contain class c1"],
            Lines(LogLevel.Warning).Select(e => e.Text));
        Assert.Throws<ArgumentNullException>(() => BackendManager.GetModuleType(null!));
    }

    [Fact]
    public void Lists_order_by_currency_id_then_price_and_keep_the_placeholders()
    {
        // The CRY ship comes first although it costs 1200, because its currency id is the lower
        // one. The CR ships follow by price: 0, 6000, 90000.
        Assert.Equal(["ubk-1a-v3-special-edition", "empty-ship", "ubk-1a-v1", "ubk-1a-v3-mk3"], BackendManager.GetAllShips().Select(s => s.name));
        Assert.Equal(["gatling-gun-special-edition", "empty-weapon", "gatling-gun-mk1", "gatling-gun-mk2"], BackendManager.GetWeaponModules().Select(m => m.name));
        Assert.Equal(["empty-subsystem", "radar-mk1"], BackendManager.GetSubsystemModules().Select(m => m.name));
    }

    /// <summary>
    /// Four ways to fail: tables missing apart from ranks, an id used twice, an entry without an
    /// id, and a null entry. Each text is still valid JSON, so the failure has to come from the
    /// load and not from decoding.
    /// </summary>
    public static TheoryData<string> BrokenCatalogues => new()
    {
        """{"ranks":[{"_id":"z","exp":1,"name":"1"}]}""",
        CatalogueFixture.Json.Replace("\"_id\": \"s-cry\"", "\"_id\": \"s-cr-big\""),
        CatalogueFixture.Json.Replace("\"_id\": \"rd1\", ", ""),
        CatalogueFixture.Json.Replace("\"sightingsystems\": []", "\"sightingsystems\": [null]"),
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_catalogue_that_fails_to_load_leaves_every_table_as_it_was(string json)
    {
        var broken = BackendJson.Decode<HttpFullGameData>(json)!;

        Assert.Throws<InvalidDataException>(() => BackendManager.LoadLocalFullGameData(broken));

        // These values come from the constructor's load. Had the first broken catalogue replaced
        // just the ranks, 3,000,000 exp would give its rank 1 and not 5, so all tables must be
        // checked before any is replaced.
        Assert.Equal("radar-mk1", BackendManager.GetRadar("rd1").name);
        Assert.Equal("5", BackendManager.GetRank(3_000_000).name);
        Assert.Equal(4, BackendManager.GetAllShips().Count);
    }

    [Fact]
    public void A_catalogue_without_ship_classes_loads_with_an_empty_class_table()
    {
        var data = BackendJson.Decode<HttpFullGameData>(CatalogueFixture.Json)!;
        Assert.Null(data.shipclasses);
        Assert.Null(BackendManager.GetShipClass("anything"));

        // Loads the same data again with one class added, which shows that null was accepted as an
        // empty table and that a later load replaces it.
        data.shipclasses = [new HttpShipClass { _id = "c1", name = "frigate" }];
        BackendManager.LoadLocalFullGameData(data);
        Assert.Equal("frigate", BackendManager.GetShipClass("c1")!.name);
    }

    [Fact]
    public void Descriptions_load_by_name_code_and_id_and_refuse_repeats()
    {
        var data = BackendJson.Decode<HttpDescriptionData>("""
            {"languages":[{"_id":"l1","name":"en"},{"_id":"l2","name":"ru"}],
             "descriptions":[{"_id":"d1","descriptionCode":"ship-1","descriptionItems":[{"language":"en","descriptionItem":"A ship"}]}]}
            """)!;
        BackendManager.LoadLocalDescriptionData(data);
        // Languages are looked up by name, not by _id: "ru" finds the entry with id l2.
        Assert.Equal("l2", BackendManager.GetLanguage("ru")._id);

        // The ids differ and only the name repeats, so it is the name that must be unique. The
        // refused load leaves the earlier languages in place.
        data.languages = [new HttpLanguage { _id = "a", name = "de" }, new HttpLanguage { _id = "b", name = "de" }];
        Assert.Throws<InvalidDataException>(() => BackendManager.LoadLocalDescriptionData(data));
        Assert.Equal("l2", BackendManager.GetLanguage("ru")._id);
    }

    [Fact]
    public void A_leaderboard_becomes_numbered_rows_with_bounties_for_the_first_ten_places()
    {
        var top = new HttpBattleStatisticTop
        {
            top = Enumerable.Range(0, 12)
                .Select(i => i == 5 ? null! : new HttpBattleStatisticTopEntity { battles = i, wins = i + 1, kills = i + 2, deaths = 99, characterId = i == 3 ? null : new HttpBaseObject { name = "p" + i } })
                .ToArray(),
        };

        var rows = top.ToDisplayable();

        Assert.Equal(12, rows.Length);
        Assert.Equal(1, rows[0]!.number);
        Assert.Equal("p0", rows[0]!.name);
        Assert.Equal((0, 1, 2), (rows[0]!.battles, rows[0]!.wins, rows[0]!.kills));
        // Thousands are parted by a no-break space, U+00A0, so an ordinary space in the expected
        // text would not match.
        Assert.Equal("2\u00A0000 CRY", rows[0]!.bounty);
        Assert.Equal("200 CRY", rows[9]!.bounty);
        Assert.Null(rows[3]!.name);
        // A null entry stays null at its own index, so the places after it do not move up: index
        // 11 is still number 12.
        Assert.Null(rows[5]);
        Assert.Equal(12, rows[11]!.number);
        // Index 9 is place 10, the last with a bounty; index 10 is place 11 and has none.
        Assert.Null(rows[10]!.bounty);
        Assert.Null(rows[11]!.bounty);
    }

    [Fact]
    public void A_character_built_from_the_profile_copies_the_account_but_not_the_slot_count()
    {
        var user = new UserInfo { userId = "u1", name = "Ace", credits = 10, crystallit = 2, exp = 9000, sellTax = 0.5f, premium = true, repairskit = 3, currentShipSetId = "ss" };

        var character = new HttpCharacter(user);

        // The tax of 0.5 has an exact binary form, so comparing float with double cannot fail on
        // rounding.
        Assert.Equal(("u1", "Ace", 10.0, 2.0, 9000.0, 0.5, true, 3, "ss"),
            (character.userId, character.name, character.credits, character.crystallit, character.exp, character.sellTax, character.premium, character.repairskit, character.currentShipSetId));
        // The account id goes to userId and leaves _id unset; the slot count also keeps its
        // default, since the constructor does not fill it.
        Assert.Null(character._id);
        Assert.Equal(0, character.shipSlotMaxCount);
    }
}
