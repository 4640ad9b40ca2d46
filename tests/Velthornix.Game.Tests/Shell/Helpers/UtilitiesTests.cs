using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using U = Velthornix.Game.Shell.Helpers.Utilities;

namespace Velthornix.Game.Tests.Shell.Helpers;

public class UtilitiesTests
{
    /// <summary>
    /// Zero has no numeral, so it gives empty text in Roman mode and "0" in decimal mode. 1994
    /// splits into M + CM + XC + IV. The values 4000 and -3 appear only with the switch off,
    /// because the Roman path throws for numbers outside 0 to 3999.
    /// </summary>
    public static TheoryData<int, bool, string> Ranks => new()
    {
        { 14, true, "XIV" },
        { 14, false, "14" },
        { 0, true, "" },
        { 0, false, "0" },
        { 4, true, "IV" },
        { 9, true, "IX" },
        { 40, true, "XL" },
        { 90, true, "XC" },
        { 400, true, "CD" },
        { 1994, true, "MCMXCIV" },
        { 3999, true, "MMMCMXCIX" },
        { 4000, false, "4000" },
        { -3, false, "-3" },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void Ranks_are_roman_only_while_the_remote_switch_is_on(int rank, bool roman, string expected)
    {
        using var world = new ShellWorld();
        RemoteSettingsVariables.RomanRankView = roman;

        Assert.Equal(expected, U.IntToRoman(rank));
    }

    [Theory]
    [InlineData(4000)]
    [InlineData(-1)]
    public void Roman_conversions_refuse_values_outside_their_tables(int value)
    {
        using var world = new ShellWorld();
        RemoteSettingsVariables.RomanRankView = true;

        Assert.Throws<ArgumentOutOfRangeException>(() => U.IntToRoman(value));
        // The text is compared whole. .NET appends the parameter name to Message when one is
        // given, so this passes only while the exception carries the text as its message and no
        // parameter name.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => U.ToRoman(value));
        Assert.Equal("insert value betwheen 1 and 3999", e.Message);
    }

    [Fact]
    public void The_three_roman_conversions_agree_on_every_rank()
    {
        using var world = new ShellWorld();
        RemoteSettingsVariables.RomanRankView = true;

        // Covers 0 to 3999, the full accepted range. The switch must be on, or IntToRoman would
        // return decimal digits and differ from the other two.
        for (int n = 0; n < 4000; n++)
        {
            string table = U.IntToRoman(n);
            Assert.Equal(table, U.ToRoman(n));
            Assert.Equal(table, U.RomanNumeralFrom(n));
        }
    }

    /// <summary>
    /// The separator is the no-break space U+00A0, and an ordinary space would fail. Grouping runs
    /// from the right, so 1234567 becomes 1, 234, 567, and three digits or fewer get no separator.
    /// </summary>
    [Theory]
    [InlineData(1234567, "1\u00A0234\u00A0567")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1\u00A0000")]
    [InlineData(-1234, "-1\u00A0234")]
    [InlineData(int.MaxValue, "2\u00A0147\u00A0483\u00A0647")]
    public void Prices_use_the_russian_group_separator_and_no_decimals(int value, string expected)
    {
        Assert.Equal(expected, U.ToCurrencyString(value));
    }

    [Theory]
    [InlineData("CRY", true)]
    [InlineData("CR", false)]
    [InlineData("cry", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Crystals_are_cyan_and_every_other_currency_white(string? currency, bool crystals)
    {
        // The colour and the hex text are pinned separately because neither converts into the
        // other: 0.8 of 255 is 204 (CC), while the text holds C8, which is 200.
        Assert.Equal(crystals ? new Color(0f, 0.8f, 1f, 1f) : Color.white, U.GetCurrencyColor(currency));
        Assert.Equal(crystals ? "#00C8FFFF" : "white", U.GetCurrencyColorHex(currency));
    }

    /// <summary>
    /// The limit is exclusive: 7999 still means bots only, while exactly 8000 does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(7999, true)]
    [InlineData(8000, false)]
    [InlineData(8001, false)]
    public void New_players_below_8000_experience_play_only_with_bots(int exp, bool botsOnly)
    {
        using var world = new ShellWorld();
        var users = ShellWorld.Add<UserManager>("users");
        users.userInfo.exp = exp;

        Assert.Equal(botsOnly, U.PlayOnlyWithBots());
    }

    /// <summary>
    /// Only the placeholder id blocks a battle; a null ship id passes.
    /// </summary>
    [Theory]
    [InlineData(U.PlaceholderShipId, false)]
    [InlineData("5a0000000000000000000001", true)]
    [InlineData(null, true)]
    public void A_battle_needs_a_real_ship_in_the_current_shipset(string? shipId, bool allowed)
    {
        using var world = new ShellWorld();
        ShellWorld.Terms("English", """{"ship is not selected": "Ship is not selected", "ship is not selected description": "Pick a ship first", "ok": "Ok"}""");
        var notices = new List<string>();
        // Captures the notice as one string instead of showing a dialog and ignores its callback.
        // The expected text shows that title and button are upper-cased while the description
        // keeps its case.
        ShellSeams.Notify = (label, content, button, _) => notices.Add($"{label}|{content}|{button}");
        var users = ShellWorld.Add<UserManager>("users");
        // Set "a" comes first with a different ship, so the placeholder row fails if the helper
        // takes the first set instead of the one named by currentShipSetId.
        users.userInfo.shipSets = [new HttpShipset { _id = "a", shipId = "other" }, new HttpShipset { _id = "b", shipId = shipId }];
        users.userInfo.currentShipSetId = "b";

        Assert.Equal(allowed, U.CanStartAnyBattle());
        Assert.Equal(allowed ? [] : ["SHIP IS NOT SELECTED|Pick a ship first|OK"], notices);
    }

    /// <summary>
    /// The keys are the item name plus "-name" or "-description". A missing term gives empty text
    /// here, unlike the localised labels, which fall back to the term itself.
    /// </summary>
    [Fact]
    public void Item_names_are_translated_and_missing_terms_give_empty_text()
    {
        using var world = new ShellWorld();
        ShellWorld.Terms("English", """{"laser-name": "Laser", "laser-description": "Hits hard"}""");

        Assert.Equal("Laser", U.ItemNameToLocalizedName("laser"));
        Assert.Equal("Hits hard", U.ItemNameToLocalizedDescription("laser"));
        Assert.Equal("", U.ItemNameToLocalizedName("cannon"));
        Assert.Equal("", U.ItemNameToLocalizedDescription("cannon"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("true", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    public void Adverts_are_off_as_soon_as_the_key_exists_whatever_its_value(string? stored, bool enabled)
    {
        using var world = new ShellWorld();
        // Null stands for a key that was never written, which differs from a stored empty string:
        // the latter already turns adverts off.
        if (stored is not null)
        {
            world.Preferences.SetString(U.ADS_KEY, stored);
        }

        Assert.Equal(enabled, U.AdsIsEnabled());
        U.DisableAds();

        Assert.False(U.AdsIsEnabled());
        // DisableAds writes "true" only when the key is absent, so a stored "false" or "" survives
        // it. Reading by the literal name also pins the value of ADS_KEY, on which existing
        // players' preferences depend.
        Assert.Equal(stored ?? "true", world.Preferences.GetString("advertising_disabled"));
    }

    /// <summary>
    /// The training scene counts as both tutorial and gameplay, so the three answers are not
    /// exclusive, and the start screen matches none of them.
    /// </summary>
    [Theory]
    [InlineData("hangar", true, false, false)]
    [InlineData("training-navigation", false, true, true)]
    [InlineData("gameplay-scene", false, false, true)]
    [InlineData("start-screen", false, false, false)]
    public void Scene_tests_follow_the_active_scene(string scene, bool menu, bool tutorial, bool gameplay)
    {
        using var world = new ShellWorld();
        SceneManager.RegisterScene(scene, _ => { });
        SceneManager.LoadScene(scene);
        // LoadScene need not take effect at once, so frames are stepped until the scene is active;
        // otherwise the checks below could read the previous scene.
        Assert.True(world.Host.StepUntil(() => SceneManager.GetActiveScene().name == scene, 10, ShellWorld.Dt));

        Assert.Equal(menu, U.IsMainMenu());
        Assert.Equal(tutorial, U.IsTutorial());
        Assert.Equal(gameplay, U.IsGameplayScene());
        Assert.False(U.IsTestScene());
    }

    /// <summary>
    /// The camera looks along +Z from the origin. The first two rows differ only in range: the
    /// point is 100 away, so 200 admits it and 99 does not. The last two points are about 1005
    /// away, well within 5000, so only the view angle can reject them.
    /// </summary>
    public static TheoryData<Vector3, float, bool> ScreenPoints => new()
    {
        { new Vector3(0, 0, 100), 200f, true },
        { new Vector3(0, 0, 100), 99f, false },
        { new Vector3(0, 0, -100), 1000f, false },
        { new Vector3(0, 1000, 100), 5000f, false },
        { new Vector3(1000, 0, 100), 5000f, false },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void A_point_is_on_screen_inside_the_view_in_front_and_near_enough(Vector3 point, float distance, bool expected)
    {
        using var world = new ShellWorld();
        // With no camera the answer is true for every row, including points that are rejected once
        // a camera exists.
        Assert.True(U.ObjectInScreen(point, distance)); // no camera yet
        MainCamera();
        world.Step();

        Assert.Equal(expected, U.ObjectInScreen(point, distance));
        Assert.NotNull(U.camera);
    }

    /// <summary>
    /// The rows bracket each level's range: level 0 ends between 1500 and 2500, level 1 between
    /// 2500 and 3500, and level 2 reaches at least 3500.
    /// </summary>
    [Theory]
    [InlineData(0, 2500f, false)]
    [InlineData(1, 2500f, true)]
    [InlineData(1, 3500f, false)]
    [InlineData(2, 3500f, true)]
    [InlineData(0, 1500f, true)]
    public void Effects_spawn_only_within_the_range_of_the_quality_level(int quality, float distance, bool spawned)
    {
        using var world = new ShellWorld();
        MainCamera();
        var pool = new FakePool { Instance = new GameObject("fxs/blast") };
        ShellSeams.Pool = pool;
        ShellSeams.Quality.SetQualityLevel(quality);
        var at = new GameObject("spot").transform;
        at.position = new Vector3(0, 0, distance);
        at.rotation = Rotation.Euler(0, 90, 0);
        world.Step();

        U.SpawnFX("blast", at);

        Assert.Equal(spawned ? ["load fxs/blast True"] : [], pool.Log);
        if (spawned)
        {
            Assert.Equal(at.position, pool.Instance.transform.position);
            // The dot product of two equal unit quaternions is 1; the margin absorbs float
            // rounding in the copied rotation.
            Assert.True(Quaternion.Dot(at.rotation, pool.Instance.transform.rotation) > 0.9999f);
        }
    }

    /// <summary>
    /// No camera exists here and the effect still loads, so the distance check does not apply
    /// without one.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_spawned_effect_goes_back_to_the_pool_after_five_seconds_unless_disabled(bool disable, bool returned)
    {
        using var world = new ShellWorld();
        var pool = new FakePool { Instance = new GameObject("fxs/blast") };
        ShellSeams.Pool = pool;
        var at = new GameObject("spot").transform;
        world.Step();

        U.SpawnFX("blast", at);
        // The effect is spawned after one frame of 0.125 s and falls due shortly after 5 s.
        // Stopping at 4.5 s and again at 6 s brackets that moment.
        world.Host.StepUntil(() => Time.time >= 4.5f, 100, ShellWorld.Dt);
        Assert.Equal(["load fxs/blast True"], pool.Log);
        if (disable)
        {
            // Disabling the instance before its time is up means it is not handed back, so the log
            // keeps only the load.
            pool.Instance.SetActive(false);
        }
        world.Host.StepUntil(() => Time.time >= 6f, 100, ShellWorld.Dt);

        Assert.Equal(returned ? ["load fxs/blast True", "back fxs/blast"] : ["load fxs/blast True"], pool.Log);
    }

    [Fact]
    public void A_deep_copy_shares_nothing_with_its_record()
    {
        var source = new HttpShipset { _id = "s1", shipId = "ship", weapons = ["a", "b"], subsystems = ["c"] };

        var copy = SupportMethods.DeepClone(source);
        // Writing into the array is the real test: a shallow copy would share it and the source
        // would change too. Assigning shipId alone would not reveal that.
        copy.weapons![0] = "changed";
        copy.shipId = "other";

        Assert.NotSame(source, copy);
        Assert.Equal(new[] { "a", "b" }, source.weapons);
        Assert.Equal("ship", source.shipId);
        Assert.Equal("s1", copy._id);
        Assert.Equal(new[] { "c" }, copy.subsystems);
        var back = SupportMethods.ByteArrayToObject<HttpShipset>(SupportMethods.ObjectToByteArray(source));
        Assert.Equal(source.weapons, back!.weapons);
    }

    /// <summary>
    /// Alpha is lost on the way out, so 17 and 0 leave no trace in the text. On the way back the
    /// trailing "99" is ignored and alpha becomes 255. A leading "#" is not stripped and throws.
    /// </summary>
    [Theory]
    [InlineData(0, 200, 255, 17, "00C8FF")]
    [InlineData(255, 0, 10, 0, "FF000A")]
    public void Colours_convert_to_six_hex_digits_and_back_with_full_alpha(byte r, byte g, byte b, byte a, string hex)
    {
        Assert.Equal(hex, SupportMethods.ColorToHex(new Color32(r, g, b, a)));
        Assert.Equal(new Color32(r, g, b, 255), SupportMethods.HexToColor(hex + "99"));
        Assert.Throws<FormatException>(() => SupportMethods.HexToColor("#" + hex));
    }

    [Fact]
    public void Small_helpers_keep_their_exact_texts()
    {
        Assert.Equal("<b>Laser</b>", U.ToBoldItemName("Laser"));
        Assert.Equal("Pilot", U.PlayerNameStringToPlayerName("Pilot"));
        Assert.Equal(1, U.GetLangToCode("Russian"));
        Assert.Equal(0, U.GetLangToCode("English"));
        // An unknown language gets the same code as English.
        Assert.Equal(0, U.GetLangToCode("Klingon"));
        var bytes = new byte[] { 1, 2, 3 };
        bytes.Swap(0, 2);
        Assert.Equal(new byte[] { 3, 2, 1 }, bytes);
    }

    [Fact]
    public void Cached_mesh_renderers_are_those_under_the_transform_with_a_standard_shader_inactive_included()
    {
        using var world = new ShellWorld();
        var root = new GameObject("ship");
        // Builds one candidate under the given parent. A null shader and a missing material are
        // separate cases, and the search must pass over both without throwing.
        MeshRenderer Renderer(string name, Transform parent, string? shader, bool withMaterial = true, bool active = true)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent);
            go.SetActive(active);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = withMaterial ? new Material(Color.white, name) { shader = shader } : null;
            return renderer;
        }

        var hull = Renderer("hull", root.transform, "Standard");
        var glow = Renderer("glow", root.transform, "lit");
        // The shader name only has to contain "Standard", with matching case: this longer name
        // counts, while "standard" below does not.
        var hidden = Renderer("hidden", root.transform, "Legacy/Standard (Specular)", active: false);
        var nested = Renderer("nested", hidden.transform, "Standard");
        Renderer("bare", root.transform, null, withMaterial: false);
        Renderer("no shader", root.transform, null);
        Renderer("lower case", root.transform, "standard");
        var outside = Renderer("outside", new GameObject("other").transform, "Standard");

        var found = U.ChacheMeshRenderers(root.transform);

        // Results come in hierarchy order, parent before child, and "nested" is found although its
        // parent is inactive.
        Assert.Equal(new[] { hull, hidden, nested }, found);
        Assert.DoesNotContain(glow, found);
        Assert.DoesNotContain(outside, found);
        // The starting transform's own renderer is included, not just those of its children.
        Assert.Equal(new[] { nested }, U.ChacheMeshRenderers(nested.transform));
    }

    /// <summary>
    /// The far plane lies well beyond the largest distance tested, 5000, so clipping cannot decide
    /// a result meant for the range check.
    /// </summary>
    private static Camera MainCamera()
    {
        var go = new GameObject("camera") { tag = Tags.MainCamera };
        var camera = go.AddComponent<Camera>();
        camera.farClipPlane = 10000f;
        return camera;
    }
}
