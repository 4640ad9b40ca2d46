/*
 * Pins the names, colours, icons and constants that extension methods attach to the enum values
 * for rewards, missions, currencies, consumables, rarities and factions. The constructor loads a
 * small English term table into a ShellWorld, and the localized names are expected to come from
 * it. Values outside an enum are tested too, because the methods react differently: some return a
 * neutral value, some log an error and some throw.
 */
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Tests.Shell.Helpers;

namespace Velthornix.Game.Tests.Backend;

/// <summary>
/// The test framework creates a new instance for each case, so each one starts with its own world,
/// log sink and terms.
/// </summary>
public sealed class EnumerationValuesTests : IDisposable
{
    private static readonly Color Crystal = new(0f, 0.8f, 1f, 1f);
    private static readonly Color Supply = new(0f, 0.6f, 1f, 1f);
    /// <summary>
    /// Field initialisers run before the constructor body, so the world and the log sink both exist
    /// when the terms are loaded.
    /// </summary>
    private readonly ShellWorld _world = new();
    private readonly WorldLogSink _log = new();

    public EnumerationValuesTests()
    {
        ShellWorld.Terms("English", """
            {"advanced-pilot-license": "Advanced licence", "consumableRepairKit": "Repair kit",
             "consumableShieldBooster": "Shield booster", "Rarity/Epic": "Epic!", "Tips/Tip11": "About USI", "Tips/Tip12": "About MARS"}
            """);
    }

    /// <summary>
    /// Releases in reverse order of creation: the log sink first, then the world.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Only LICENSE, REPAIRKIT and SHIELDKIT take their names from the terms loaded above. CR, CRY,
    /// SHIP, ITEM, CONSUMABLES and EXP show their own identifiers, and STANDING shows nothing. The
    /// undefined value 42 falls back to its number as text and to white.
    /// </summary>
    public static TheoryData<RewardType, string, Color> Rewards => new()
    {
        { RewardType.CR, "CR", Color.white },
        { RewardType.CRY, "CRY", Crystal },
        { RewardType.SHIP, "SHIP", Color.white },
        { RewardType.ITEM, "ITEM", Color.white },
        { RewardType.CONSUMABLES, "CONSUMABLES", Supply },
        { RewardType.LICENSE, "Advanced licence", Supply },
        { RewardType.REPAIRKIT, "Repair kit", Supply },
        { RewardType.SHIELDKIT, "Shield booster", Supply },
        { RewardType.STANDING, "", Color.white },
        { RewardType.EXP, "EXP", Supply },
        { (RewardType)42, "42", Color.white },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_reward_kind_has_its_name_and_colour(RewardType type, string name, Color color)
    {
        Assert.Equal(name, type.GetLocalizedRewardName());
        Assert.Equal(color, type.GetRewardColor());
    }

    /// <summary>
    /// The two flags select the expected colour, because an attribute argument cannot hold a Color;
    /// both false means white. EXP is Crystal here, whereas the RewardType of the same name is
    /// Supply.
    /// </summary>
    [Theory]
    [InlineData(MissionRewardType.STANDING, false, false)]
    [InlineData(MissionRewardType.EXP, false, true)]
    [InlineData(MissionRewardType.REPAIRKIT, true, false)]
    [InlineData(MissionRewardType.SHIELDKIT, true, false)]
    [InlineData(MissionRewardType.CR, false, false)]
    [InlineData(MissionRewardType.CRY, false, true)]
    public void A_mission_reward_kind_has_its_colour(MissionRewardType type, bool supply, bool crystal)
    {
        Assert.Equal(supply ? Supply : crystal ? Crystal : Color.white, type.GetRewardColor());
    }

    /// <summary>
    /// Reads the load log of the fake assets to see which sprite each value asks for. The first
    /// call, made before a collection exists, must return null.
    /// </summary>
    [Fact]
    public void Icons_are_the_named_sprites_of_the_icon_cache()
    {
        var assets = new FakeAssets();
        ShellSeams.Assets = assets;
        Assert.Null(RewardType.CR.GetIcon()); // no icon cache yet
        ShellWorld.Add<UISpriteIconCollection>("icons");
        _world.Step();

        RewardType.LICENSE.GetIcon();
        RewardType.CRY.GetIcon();
        MissionRewardType.SHIELDKIT.GetIcon();
        Faction.NO_FRACTION.GetIcon();
        Faction.USI.GetIcon();
        Assert.Null(((Faction)7).GetIcon());
        FactionType.MARS.GetIcon();
        // The exact list also proves what was not loaded: neither the early CR call nor the
        // undefined faction 7 leaves an entry. Case counts, as Faction.USI asks for usi in lower
        // case and FactionType.MARS for MARS in capitals.
        Assert.Equal(["load icons/license", "load icons/CRY", "load icons/SHIELDKIT", "load factions/no_fraction", "load factions/usi", "load factions/MARS"], assets.Log);
    }

    [Theory]
    [InlineData(CurrencyType.CR, "CR")]
    [InlineData(CurrencyType.CRY, "CRY")]
    [InlineData(CurrencyType.CONSUMABLES, "")]
    public void A_currency_has_its_name(CurrencyType type, string name) => Assert.Equal(name, type.GetCurrencyName());

    /// <summary>
    /// Repair has two different names, repairkit from GetDBName and repairskit from GetName, while
    /// ShieldCharge uses one for both. The counts 3 and 5 differ so that reading the wrong profile
    /// field would fail.
    /// </summary>
    [Theory]
    [InlineData(ConsumableType.Repair, "repairkit", "repairskit", 3)]
    [InlineData(ConsumableType.ShieldCharge, "shieldkit", "shieldkit", 5)]
    public void A_consumable_has_its_constants_names_and_the_profiles_count(ConsumableType type, string dbName, string name, int count)
    {
        Assert.Equal((0.15f, 10f, 5f), (type.GetEffectValue(), type.GetDurationTime(), type.GetReloadTime()));
        Assert.Equal((dbName, name), (type.GetDBName(), type.GetName()));
        // Without a UserManager the count is 0, and the check at the end shows that this is not
        // logged as an error.
        Assert.Equal(0, type.GetCount()); // no profile
        var users = ShellWorld.Add<UserManager>("users");
        _world.Step();
        users.userInfo.repairskit = 3;
        users.userInfo.shieldkit = 5;
        Assert.Equal(count, type.GetCount());
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void An_unknown_consumable_answers_nothing_and_says_so()
    {
        var type = (ConsumableType)9;
        Assert.Equal((0f, 0f, 0f, 0), (type.GetEffectValue(), type.GetDurationTime(), type.GetReloadTime(), type.GetCount()));
        Assert.Equal(("", ""), (type.GetDBName(), type.GetName()));
        // Four numeric getters and two name getters were called once each, so six entries mean one
        // error per call. The message is compared letter for letter.
        Assert.Equal(6, _log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == "Unknown consumbale type"));
    }

    /// <summary>
    /// Out-of-range values behave differently here: a rarity of 0 and a FactionType of 2 throw with
    /// their parameter name, while a Faction of 3 just gives an empty name. Since every defined
    /// rarity has a colour, 0 is not one of them.
    /// </summary>
    [Fact]
    public void Rarities_factions_and_their_texts()
    {
        Assert.Equal("Epic!", Rarity.Epic.GetRarityName());
        Assert.Equal([Color.gray, Color.white, Color.green, new Color(0f, 0.5f, 1f, 1f), Color.magenta],
            Enum.GetValues<Rarity>().Select(r => r.GetRarityTextColor()));
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => ((Rarity)0).GetRarityTextColor()).ParamName);

        Assert.Equal(["UNITED SPACE INDUSTRY", "MARS", "NO FRACTION", ""], new[] { Faction.USI, Faction.MARS, Faction.NO_FRACTION, (Faction)3 }.Select(f => f.GetName()));
        Assert.Equal(("USI", "MARS"), (FactionType.USI.GetLocalizedName(), FactionType.MARS.GetLocalizedName()));
        Assert.Equal(("About USI", "About MARS"), (FactionType.USI.GetLocalizedDescription(), FactionType.MARS.GetLocalizedDescription()));
        Assert.Equal("faction", Assert.Throws<ArgumentOutOfRangeException>(() => ((FactionType)2).GetLocalizedDescription()).ParamName);
    }
}
