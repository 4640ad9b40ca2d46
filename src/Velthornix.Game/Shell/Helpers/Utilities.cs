using System.Globalization;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;

namespace Velthornix.Game.Shell.Helpers;

/// <summary>
/// Small stateless helpers every subsystem calls: the active scene, localised item names, rank numerals, currency
/// colours and number format, the placeholder-ship and bots-only rules, screen visibility and pooled effects.
/// </summary>
/// <remarks>Main thread only. The only state is the last main camera looked up and the preferences it reads and writes.</remarks>
public static class Utilities
{
    private static readonly WorldLocal<Camera?> s_camera = new();
    private static readonly WorldLocal<string> s_rateUsUrl = new(static () => "");

    /// <summary>The scene of the start-up chain.</summary>
    public const string STARTING_SCENE = "start-screen";

    /// <summary>The hangar scene.</summary>
    public const string MENU_SCENE = "hangar";

    /// <summary>The battle scene.</summary>
    public const string GAMEPLAY_SCENE = "gameplay-scene";

    /// <summary>The offline tutorial scene.</summary>
    public const string TRAINING_SCENE = "training-navigation";

    /// <summary>Preference key of the advertisement switch: advertisements are off as soon as it exists.</summary>
    public const string ADS_KEY = "advertising_disabled";

    /// <summary>Catalogue id of the placeholder ship "empty-ship" a shipset holds when no real ship is fitted.</summary>
    public const string PlaceholderShipId = "57bd489b595141bc305cf5a7";

    /// <summary>Experience from which a player plays in shared rooms; below it, only with bots.</summary>
    public const int SharedRoomsExperience = 8000;

    /// <summary>Seconds a pooled effect lives before it goes back to the pool.</summary>
    public const float EffectLifetime = 5f;

    private static readonly Logger s_log = Log.For(nameof(Utilities));
    private static readonly CultureInfo s_currencyCulture = CultureInfo.GetCultureInfo("ru");

    private static readonly string[] s_thousands = ["", "M", "MM", "MMM"];
    private static readonly string[] s_hundreds = ["", "C", "CC", "CCC", "CD", "D", "DC", "DCC", "DCCC", "CM"];
    private static readonly string[] s_tens = ["", "X", "XX", "XXX", "XL", "L", "LX", "LXX", "LXXX", "XC"];
    private static readonly string[] s_units = ["", "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX"];

    private static readonly (int Value, string Numeral)[] s_romanSteps =
    [
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
        (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    ];

    /// <summary>The scene's main camera as last looked up by <see cref="Camera"/>.</summary>
    public static Camera? camera
    {
        get => s_camera.Value;
        private set => s_camera.Value = value;
    }

    /// <summary>The scene's main camera, looked up anew on every call and kept in <see cref="camera"/>; null when there is none.</summary>
    public static Camera? Camera => camera = Velthornix.Engine.Rendering.Camera.main;

    /// <summary>The store page <see cref="OpenRateUs"/> opens (a deployment setting; empty opens nothing).</summary>
    public static string RateUsUrl
    {
        get => s_rateUsUrl.Value;
        set => s_rateUsUrl.Value = value;
    }

    /// <summary>Whether the active scene is the hangar.</summary>
    public static bool IsMainMenu() => SceneManager.GetActiveScene().name == MENU_SCENE;

    /// <summary>Whether the active scene is the offline tutorial.</summary>
    public static bool IsTutorial() => SceneManager.GetActiveScene().name == TRAINING_SCENE;

    /// <summary>Whether the active scene is a battle: the battle scene or the tutorial.</summary>
    public static bool IsGameplayScene()
    {
        string name = SceneManager.GetActiveScene().name;
        return name == GAMEPLAY_SCENE || name == TRAINING_SCENE;
    }

    /// <summary>Always false: there is no test scene in a build.</summary>
    public static bool IsTestScene() => false;

    /// <summary>The translation of the term <paramref name="itemName"/> + "-name"; "" when it has none.</summary>
    public static string ItemNameToLocalizedName(string itemName) => TranslationOrEmpty(itemName + "-name");

    /// <summary>The translation of the term <paramref name="itemName"/> + "-description"; "" when it has none.</summary>
    public static string ItemNameToLocalizedDescription(string itemName) => TranslationOrEmpty(itemName + "-description");

    /// <summary>
    /// A rank as shown: Roman numerals from the thousands, hundreds, tens and units tables while the remote setting
    /// <see cref="RemoteSettingsVariables.RomanRankView"/> is on (0 gives ""), else the decimal text.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Roman display is on and the value is negative or 4000 or more.</exception>
    public static string IntToRoman(int num)
    {
        if (!RemoteSettingsVariables.RomanRankView)
        {
            return num.ToString(CultureInfo.InvariantCulture);
        }
        if (num is < 0 or >= 4000)
        {
            throw new ArgumentOutOfRangeException(nameof(num), num, "Roman numerals cover 0 to 3999.");
        }
        return s_thousands[num / 1000] + s_hundreds[num % 1000 / 100] + s_tens[num % 100 / 10] + s_units[num % 10];
    }

    /// <summary>Roman numerals by the largest fitting step first; 0 gives "".</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or 4000 or more.</exception>
    public static string ToRoman(int number)
    {
        if (number is < 0 or >= 4000)
        {
            throw new ArgumentOutOfRangeException("insert value betwheen 1 and 3999", (Exception?)null);
        }
        if (number == 0)
        {
            return "";
        }
        foreach (var (value, numeral) in s_romanSteps)
        {
            if (number >= value)
            {
                return numeral + ToRoman(number - value);
            }
        }
        return "";
    }

    /// <summary>Roman numerals by writing the number as strokes and folding runs of strokes into larger numerals.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative.</exception>
    public static string RomanNumeralFrom(int number) =>
        new string('I', number)
            .Replace(new string('I', 1000), "M")
            .Replace(new string('I', 900), "CM")
            .Replace(new string('I', 500), "D")
            .Replace(new string('I', 400), "CD")
            .Replace(new string('I', 100), "C")
            .Replace(new string('I', 90), "XC")
            .Replace(new string('I', 50), "L")
            .Replace(new string('I', 40), "XL")
            .Replace(new string('I', 10), "X")
            .Replace(new string('I', 9), "IX")
            .Replace(new string('I', 5), "V")
            .Replace(new string('I', 4), "IV");

    /// <summary>The colour of a currency: (0, 0.8, 1, 1) for "CRY", opaque white for anything else.</summary>
    public static Color GetCurrencyColor(string? currency) => currency == "CRY" ? new Color(0f, 0.8f, 1f, 1f) : Color.white;

    /// <summary>The rich-text colour of a currency: "#00C8FFFF" for "CRY", "white" for anything else.</summary>
    public static string GetCurrencyColorHex(string? currency) => currency == "CRY" ? "#00C8FFFF" : "white";

    /// <summary>
    /// A count or price as shown: the "N0" pattern of the "ru" culture (groups of three joined by that culture's
    /// group separator, a no-break space; no decimals; a leading minus for negatives).
    /// </summary>
    public static string ToCurrencyString(int currencyValue) => currencyValue.ToString("N0", s_currencyCulture);

    /// <summary>"&lt;b&gt;" + <paramref name="itemName"/> + "&lt;/b&gt;".</summary>
    public static string ToBoldItemName(string itemName) => "<b>" + itemName + "</b>";

    /// <summary>The name unchanged: the one hook every displayed player name passes through.</summary>
    public static string PlayerNameStringToPlayerName(string name) => name;

    /// <summary>Changes the object's own active flag only when it differs from <paramref name="state"/>.</summary>
    public static void SetActiveFast(GameObject? obj, bool state)
    {
        if (obj is not null && obj.activeSelf != state)
        {
            obj.SetActive(state);
        }
    }

    /// <summary>The code of a language name: "English" 0, "Russian" 1; any other (logged as an error) 0.</summary>
    public static int GetLangToCode(string? language)
    {
        switch (language)
        {
            case "English":
                return 0;
            case "Russian":
                return 1;
            default:
                s_log.Error("Please add here lang! - " + language);
                return 0;
        }
    }

    /// <summary>Turns advertisements off for good: stores "advertising_disabled" = "true" while they are on.</summary>
    /// <exception cref="InvalidOperationException">No preferences store is open.</exception>
    public static void DisableAds()
    {
        if (AdsIsEnabled())
        {
            RequirePreferences().SetString(ADS_KEY, "true");
        }
    }

    /// <summary>True while the preference "advertising_disabled" is absent, whatever value it would hold.</summary>
    public static bool AdsIsEnabled() => Preferences.Current?.HasKey(ADS_KEY) != true;

    /// <summary>Opens the game's page in the platform's store app (<see cref="RateUsUrl"/>).</summary>
    public static void OpenRateUs()
    {
        if (string.IsNullOrEmpty(RateUsUrl))
        {
            s_log.Warning("No store page is configured; the rating page is not opened.");
            return;
        }
        ShellSeams.OpenUrl(RateUsUrl);
    }

    /// <summary>
    /// True while the profile's experience is below 8000 (strictly: 8000 itself plays in shared rooms).
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no profile holder.</exception>
    public static bool PlayOnlyWithBots()
    {
        var users = UserManager.Instance ?? throw new InvalidOperationException("There is no user manager; the player's experience is unknown.");
        return users.userInfo.exp < SharedRoomsExperience;
    }

    /// <summary>
    /// False, after the one-button notice "ship is not selected", when the current shipset holds the placeholder
    /// ship; true otherwise (also without a profile or a current shipset).
    /// </summary>
    public static bool CanStartAnyBattle()
    {
        var info = UserManager.Instance?.userInfo;
        var shipset = info?.GetShipSet(info.currentShipSetId);
        if (shipset?.shipId != PlaceholderShipId)
        {
            return true;
        }
        ShellSeams.Notify(
            LocalizationManager.GetTermTranslation("ship is not selected").ToUpperInvariant(),
            LocalizationManager.GetTermTranslation("ship is not selected description"),
            TranslationOrTerm("ok").ToUpperInvariant(),
            null);
        return false;
    }

    /// <summary>
    /// Whether a world position is on screen within <paramref name="distanceMax"/> of the main camera: inside the
    /// viewport on both axes, in front of the camera and not farther. True when there is no main camera.
    /// </summary>
    public static bool ObjectInScreen(Vector3 objectPosition, float distanceMax)
    {
        var main = Camera;
        if (main is null)
        {
            return true;
        }
        Vector3 screen = main.WorldToScreenPoint(objectPosition);
        float x = screen.X / Screen.width;
        float y = screen.Y / Screen.height;
        return x > 0f && x < 1f && y > 0f && y < 1f && screen.Z > 0f
            && Vector3.Distance(main.transform.position, objectPosition) <= distanceMax;
    }

    /// <summary>
    /// Spawns the pooled effect "fxs/" + <paramref name="effect"/> at the transform's position and rotation when
    /// that point is on screen within the range of the current quality level (2000, 3000 at level 1, 4000 at
    /// level 2), and hands it back to the pool <see cref="EffectLifetime"/> seconds later. An effect disabled or
    /// destroyed before then is not handed back.
    /// </summary>
    public static void SpawnFX(string effect, Transform spawnTransform)
    {
        ArgumentNullException.ThrowIfNull(spawnTransform);
        float range = ShellSeams.Quality.GetQualityLevel() switch
        {
            1 => 3000f,
            2 => 4000f,
            _ => 2000f,
        };
        if (!ObjectInScreen(spawnTransform.position, range))
        {
            return;
        }
        var pool = ShellSeams.Pool;
        var fx = pool.Load("fxs/" + effect, true);
        if (fx is null)
        {
            return;
        }
        fx.transform.position = spawnTransform.position;
        fx.transform.rotation = spawnTransform.rotation;
        if (!fx.activeInHierarchy)
        {
            return;
        }
        // The wait runs on the effect's own behaviour, so deactivating or destroying the effect ends it unreturned.
        var host = fx.GetComponent<Behaviour>() ?? fx.AddComponent<PooledEffectHost>();
        host.StartCoroutine(Corousync.WaitProcess(EffectLifetime, null, () => pool.PutReusableInPool(fx)));
    }

    /// <summary>
    /// The mesh renderers on <paramref name="transform"/>'s object and below it, inactive ones included, whose shared
    /// material names a shader containing "Standard"; each renderer once, depth first in the order found.
    /// </summary>
    public static List<MeshRenderer> ChacheMeshRenderers(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var found = new List<MeshRenderer>();
        foreach (var renderer in transform.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.sharedMaterial?.shader?.Contains("Standard", StringComparison.Ordinal) == true && !found.Contains(renderer))
            {
                found.Add(renderer);
            }
        }
        return found;
    }

    private static string TranslationOrEmpty(string term) =>
        LocalizationManager.TryGetTermTranslation(term, out string text) ? text : "";

    private static string TranslationOrTerm(string term) =>
        LocalizationManager.TryGetTermTranslation(term, out string text) && text.Length > 0 ? text : term;

    private static Preferences RequirePreferences() =>
        Preferences.Current ?? throw new InvalidOperationException("No preferences store is open.");
}
