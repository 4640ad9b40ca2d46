using System.Globalization;
using System.Text;
using Velthornix.Engine.Storage;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Backend;

// One operation per endpoint. The profile reads copy their answer into the profile before the caller's callback;
// a failed request writes nothing.
public partial class BackendManager
{
    /// <summary>The "time" form field: the engine's real time since start, in the device's number format.</summary>
    private static string TimeField => Time.realtimeSinceStartup.ToString(CultureInfo.CurrentCulture);

    private static UserInfo? Profile => UserManager.Instance?.userInfo;

    /// <summary>
    /// Loads the catalogue start-up uses before any request: the cached download (key: base URL followed by
    /// "/data/game") when it decodes and loads, else the built-in copy. A cached copy that fails is removed.
    /// </summary>
    /// <returns>True when the cached copy was used.</returns>
    /// <exception cref="InvalidDataException">The built-in copy itself does not load.</exception>
    public static bool LoadStartupCatalogue(Preferences? store, string backendHost)
    {
        string key = backendHost + ROOT + GAME_FULL;
        string stored = store?.GetString(key, "") ?? "";
        if (stored.Length > 0)
        {
            try
            {
                if (BackendJson.TryDecode<HttpFullGameData>(stored, out var cached, out string reason))
                {
                    LoadLocalFullGameData(cached!);
                    return true;
                }
                s_log.Warning($"Cached catalogue does not decode ({reason}); using the built-in copy.");
            }
            catch (InvalidDataException e)
            {
                s_log.Warning($"Cached catalogue does not load ({e.Message}); using the built-in copy.");
            }
            store!.DeleteKey(key);
        }
        var builtIn = BackendJson.Decode<HttpFullGameData>(LocalData.game)
            ?? throw new InvalidDataException("The built-in catalogue does not decode.");
        LoadLocalFullGameData(builtIn);
        return false;
    }

    // ---- Cached reads ----

    /// <summary>Reads the descriptions and reloads the description tables.</summary>
    public static void FetchDescriptionData(Action<Exception>? error, Action<HttpDescriptionData>? callback) =>
        Facade.CachedRead<HttpDescriptionData>(ROOT + DESCRIPTION, false, error, data =>
        {
            if (TryLoad(() => LoadLocalDescriptionData(data), ROOT + DESCRIPTION, false, error))
            {
                callback?.Invoke(data);
            }
        });

    /// <summary>Reads the catalogue and reloads the catalogue tables; a catalogue that does not load is an error and leaves the tables as they were.</summary>
    public static void FetchFullGameData(Action<Exception>? error, Action<HttpFullGameData>? callback) =>
        Facade.CachedRead<HttpFullGameData>(ROOT + GAME_FULL, false, error, data =>
        {
            if (TryLoad(() => LoadLocalFullGameData(data), ROOT + GAME_FULL, false, error))
            {
                callback?.Invoke(data);
            }
        });

    /// <summary>Reads the whole profile and copies it into the profile holder.</summary>
    public static void FetchFullCharacterData(Action<Exception>? error, Action<HttpFullCharacter>? callback) =>
        Facade.CachedRead<HttpFullCharacter>(ROOT + CHARACTER_FULL, true, error, data =>
        {
            CopyFullCharacter(data);
            callback?.Invoke(data);
        });

    /// <summary>Reads the character and copies it into the profile (shipsets and the current shipset id stay).</summary>
    public static void FetchCharacter(Action<Exception>? error, Action<HttpCharacter>? callback) =>
        Facade.CachedRead<HttpCharacter>(ROOT + CHARACTER, true, error, data =>
        {
            CopyCharacter(data);
            callback?.Invoke(data);
        });

    /// <summary>Reads the player's battles into the profile.</summary>
    public static void FetchBattles(Action<Exception>? error, Action<HttpBattles>? callback) =>
        Facade.CachedListRead<HttpBattles, HttpBattle>(ROOT + BATTLE, (w, a) => w.battles = a, error, data =>
        {
            if (Profile is { } p)
            {
                p.battles = data.battles;
            }
            callback?.Invoke(data);
        });

    /// <summary>Reads the all-time battle statistic into the profile.</summary>
    public static void FetchBattleStatistic(Action<Exception>? error, Action<HttpBattleStatistic>? callback) =>
        Facade.CachedRead<HttpBattleStatistic>(ROOT + BATTLE_STATISTIC, true, error, data =>
        {
            if (Profile is { } p)
            {
                p.battleStatistic = data;
            }
            callback?.Invoke(data);
        });

    /// <summary>Reads this week's statistic into the profile; an empty or "null" answer gives an empty statistic, not stored.</summary>
    public static void FetchWeeklyBattleStatistic(Action<Exception>? error, Action<HttpBattleStatistic>? callback) =>
        Facade.CachedWeeklyStatisticRead(ROOT + BATTLE_STATISTIC_WEEKLY, error, data =>
        {
            if (Profile is { } p)
            {
                p.weeklyBattleStatistic = data;
            }
            callback?.Invoke(data);
        });

    /// <summary>Reads the all-time leaderboard into the profile.</summary>
    public static void FetchGlobalBattleStatisticTop(Action<Exception>? error, Action<HttpBattleStatisticTop>? callback) =>
        Facade.CachedRead<HttpBattleStatisticTop>(ROOT + BATTLE_STATISTIC_GLOBAL_TOP, false, error, data =>
        {
            if (Profile is { } p)
            {
                p.globalTop = data;
            }
            callback?.Invoke(data);
        });

    /// <summary>Reads the weekly leaderboard into the profile.</summary>
    public static void FetchWeeklyBattleStatisticTop(Action<Exception>? error, Action<HttpBattleStatisticTop>? callback) =>
        Facade.CachedRead<HttpBattleStatisticTop>(ROOT + BATTLE_STATISTIC_WEEKLY_TOP, false, error, data =>
        {
            if (Profile is { } p)
            {
                p.weeklyTop = data;
            }
            callback?.Invoke(data);
        });

    /// <summary>Reads the available missions into the profile.</summary>
    public static void FetchMissions(Action<Exception>? error, Action<HttpMissions>? callback) =>
        Facade.CachedListRead<HttpMissions, HttpMission>(ROOT + MISSIONS, (w, a) => w.missions = a, error, data =>
        {
            if (Profile is { } p)
            {
                p.missions = data.missions;
            }
            callback?.Invoke(data);
        });

    /// <summary>Reads the player's transactions into the profile.</summary>
    public static void FetchTransactions(Action<Exception>? error, Action<HttpTransactions>? callback) =>
        Facade.CachedListRead<HttpTransactions, HttpTransaction>(ROOT + TRANSACTION, (w, a) => w.transactions = a, error, data =>
        {
            if (Profile is { } p)
            {
                p.transactions = data.transactions;
            }
            callback?.Invoke(data);
        });

    /// <summary>Reads the shipsets into the profile and makes the first active one current.</summary>
    public static void FetchShipsets(Action<Exception>? error, Action<HttpShipsets>? callback) =>
        Facade.CachedListRead<HttpShipsets, HttpShipset>(ROOT + SHIPSET, (w, a) => w.shipsets = a, error, data =>
        {
            if (Profile is { } p)
            {
                p.shipSets = data.shipsets;
                SetCurrentFromActive(p);
            }
            callback?.Invoke(data);
        });

    /// <summary>Reads the current shipset.</summary>
    public static void FetchCurrentShipset(Action<Exception>? error, Action<HttpShipset>? callback) =>
        Facade.CachedRead<HttpShipset>(ROOT + CURRENT_SHIPSET, true, error, callback);

    // ---- Plain reads ----

    /// <summary>Tells the backend a rewarded advertisement starts.</summary>
    public static void AdvertStart(Action<Exception>? error, Action<HttpAdvertStart>? callback) =>
        Facade.PlainRead(ROOT + ADVERT_START, error, callback);

    /// <summary>Claims the reward of a watched advertisement in the given currency.</summary>
    public static void AdvertFinish(CurrencyType type, Action<Exception>? error, Action<HttpAdvertFinish>? callback)
    {
        string path = type switch
        {
            CurrencyType.CR => ADVERT_FINISH_CR,
            CurrencyType.CONSUMABLES => ADVERT_FINISH_CONSUMABLES,
            _ => ADVERT_FINISH_CRY,
        };
        Facade.PlainRead(ROOT + path, error, callback);
    }

    /// <summary>Claims today's daily bonus, doubled or not.</summary>
    public static void ClaimDailyBonus(bool doubleBonus, Action<Exception>? error, Action<HttpDailyBonusResult>? callback) =>
        Facade.PlainRead(ROOT + (doubleBonus ? DIALY_BONUS_DOUBLE : DIALY_BONUS), error, callback);

    // ---- Form posts with tokens ----

    /// <summary>Starts a mission.</summary>
    public static void MissionStart(string missionId, Action<Exception>? error, Action<HttpMissionStart>? callback) =>
        Facade.FormPost(ROOT + MISSION_START, BuildForm(("id", missionId)), true, false, error, callback);

    /// <summary>Reports a finished mission.</summary>
    public static void MissionFinish(string missionId, Action<Exception>? error, Action? callback) =>
        Facade.FormPostNoAnswer(ROOT + MISSION_FINISH, BuildForm(("id", missionId)), true, false, error, callback);

    /// <summary>Claims a mission's reward, doubled after an advertisement.</summary>
    public static void MissionReward(string missionId, bool doubleReward, Action<Exception>? error, Action? callback) =>
        Facade.FormPostNoAnswer(ROOT + (doubleReward ? MISSION_REWARD_DOUBLE : MISSION_REWARD), BuildForm(("id", missionId)), true, false, error, callback);

    /// <summary>Buys a new shipset slot; the answer's tag is taken from its "Etag" header.</summary>
    public static void AddShipset(Action<Exception>? error, Action<HttpShipset>? callback) =>
        Facade.FormPost<HttpShipset>(ROOT + SHIPSET, BuildForm(("time", TimeField)), true, true, error, callback,
            (request, shipset) => shipset.etag = request.responseHeaders.TryGetValue("Etag", out string? tag) ? tag : "");

    /// <summary>Buys a ship into the current shipset.</summary>
    public static void BuyShip(string shipName, Action<Exception>? error, Action<HttpShipset>? callback) =>
        Facade.FormPost(ROOT + SHIPSET + "/" + BUY, BuildForm(("shipName", shipName)), true, true, error, callback);

    /// <summary>Sells the current shipset's ship.</summary>
    public static void SellShip(Action<Exception>? error, Action<HttpShipset>? callback) =>
        Facade.FormPost(ROOT + SHIPSET + "/" + SELL, BuildForm(("time", TimeField)), true, true, error, callback);

    /// <summary>Makes a shipset current.</summary>
    public static void SelectShipset(string shipsetId, Action<Exception>? error, Action<HttpShipset>? callback) =>
        Facade.FormPost(ROOT + SHIPSET + "/" + SELECT, BuildForm(("shipsetId", shipsetId)), true, true, error, callback);

    /// <summary>Buys a module into a slot of the current shipset; <paramref name="slotId"/> is the slot index as decimal text.</summary>
    public static void BuyModule(string moduleId, string slotId, Action<Exception>? error, Action<HttpShipset>? callback) =>
        Facade.FormPost(ROOT + SHIPSET + "/" + MODULE + "/" + BUY, BuildForm(("slotId", slotId), ("moduleId", moduleId)), true, true, error, callback);

    /// <summary>Sells a module from a slot of the current shipset.</summary>
    public static void SellModule(string moduleId, string slotId, Action<Exception>? error, Action<HttpShipset>? callback) =>
        Facade.FormPost(ROOT + SHIPSET + "/" + MODULE + "/" + SELL, BuildForm(("moduleId", moduleId), ("slotId", slotId)), true, true, error, callback);

    /// <summary>Takes a battle's advertisement bonus.</summary>
    public static void GetBattleBonus(string battleId, Action<Exception>? error, Action<HttpBattle>? callback) =>
        Facade.FormPost(ROOT + BATTLE_BONUS + "/" + Uri.EscapeDataString(battleId ?? ""), BuildForm(("time", TimeField)), true, true, error, callback);

    /// <summary>Buys consumables with crystallit.</summary>
    public static void PurchaseConsumables(string productId, Action<Exception>? error, Action<HttpCharacter>? callback) =>
        Facade.FormPost(ROOT + PURCHASE_CONSUMABLE, BuildForm(("productId", productId)), true, true, error, callback);

    /// <summary>Spends one consumable.</summary>
    public static void SpendConsumables(string productId, Action<Exception>? error, Action<HttpCharacter>? callback) =>
        Facade.FormPost(ROOT + SPEND_CONSUMABLE, BuildForm(("productId", productId)), true, true, error, callback);

    /// <summary>Buys credits with crystallit.</summary>
    public static void PurchaseCR(string productId, Action<Exception>? error, Action<HttpCharacter>? callback) =>
        Facade.FormPost(ROOT + PURCHASE_CR, BuildForm(("productId", productId)), true, true, error, callback);

    /// <summary>Buys pilot licence days with crystallit.</summary>
    public static void License(string licenseId, Action<Exception>? error, Action<HttpCharacter>? callback) =>
        Facade.FormPost(ROOT + PURCHASE_LICENSE, BuildForm(("licenseId", licenseId)), true, true, error, callback);

    // ---- Other posts ----

    /// <summary>Reads another pilot's active shipset; the form's own headers only.</summary>
    public static void GetCharacterShipset(string characterId, Action<Exception>? error, Action<HttpShipset>? callback)
    {
        var facade = Facade;
        string url = facade.Host + ROOT + SHIPSET_CHARACTER_ACTIVE + "/" + Uri.EscapeDataString(characterId ?? "");
        facade.StartRequestProcess(url, BuildForm(("time", TimeField)), error, null, request =>
        {
            if (TryDecodeAnswer(request, error, out HttpShipset? shipset))
            {
                callback?.Invoke(shipset!);
            }
        });
    }

    /// <summary>
    /// Sends a support report as a multipart form (the fields, the log as "log.txt", the screenshot as
    /// "screenshot.png"), with the form's own headers only; <paramref name="callback"/> gets true on success and false
    /// on any failure.
    /// </summary>
    public static void SendEmail(string email, string subject, string text, string log, byte[] screenshotPng, Action<bool>? callback)
    {
        var form = BuildForm(("email", email), ("subject", subject), ("text", text));
        form.AddBinaryData("log", Encoding.UTF8.GetBytes(log ?? ""), "log.txt", "text");
        form.AddBinaryData("screenshot", screenshotPng ?? [], "screenshot.png", "image/png");
        Facade.StartRequestProcess(Facade.Host + ROOT + SUPPORT, form, _ => callback?.Invoke(false), null, _ => callback?.Invoke(true));
    }

    // ---- Profile copies ----

    /// <summary>
    /// Copies a purchase's character into the profile: currencies (fraction dropped), kits only when
    /// <paramref name="consumables"/>, premium state and date, inventory and standings; never experience.
    /// </summary>
    public static void UpdateProfileData(HttpCharacter character, bool consumables)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (Profile is not { } p)
        {
            return;
        }
        p.credits = (int)character.credits;
        p.crystallit = (int)character.crystallit;
        if (consumables)
        {
            p.repairskit = character.repairskit;
            p.shieldkit = character.shieldkit;
        }
        p.premium = character.premium;
        p.premiumDate = character.premiumDate;
        p.inventory = character.inventory;
        p.standing = character.standing;
    }

    private static void CopyFullCharacter(HttpFullCharacter data)
    {
        if (Profile is not { } p)
        {
            return;
        }
        CopyCharacterFields(p, data.character ?? new HttpCharacter());
        p.shipSets = data.shipsets;
        SetCurrentFromActive(p);
        p.battleStatistic = data.battlestatistic;
        p.battles = data.battles;
        p.missions = data.missions;
        p.transactions = data.transactions;
        p.inventory = data.inventory;
        p.standing = data.standing;
    }

    private static void CopyCharacter(HttpCharacter c)
    {
        if (Profile is not { } p)
        {
            return;
        }
        CopyCharacterFields(p, c);
        p.inventory = c.inventory;
        p.standing = c.standing;
    }

    // The account and wallet fields both the full record and the bare character carry.
    private static void CopyCharacterFields(UserInfo p, HttpCharacter c)
    {
        p.userId = c._id;
        p.name = c.name;
        p.credits = (int)c.credits;
        p.crystallit = (int)c.crystallit;
        p.repairskit = c.repairskit;
        p.shieldkit = c.shieldkit;
        p.exp = (int)c.exp;
        p.sellTax = (float)c.sellTax;
        p.premiumDate = c.premiumDate;
        p.premium = c.premium;
        p.dailyCurrentDay = c.dailyCurrentDay;
        p.dailyAvailable = c.dailyAvailable;
    }

    // With no active shipset the current id is left as it was: there is nothing better to point at.
    private static void SetCurrentFromActive(UserInfo p)
    {
        var active = p.GetCurrentShipSet();
        if (active is not null)
        {
            p.currentShipSetId = active._id;
        }
    }

    private static bool TryLoad(Action load, string path, bool authorised, Action<Exception>? error)
    {
        try
        {
            load();
            return true;
        }
        catch (InvalidDataException e)
        {
            // The answer decoded but is not a usable table set: forget it, so the next read fetches it afresh.
            s_log.Warning($"Answer of {path} does not load ({e.Message}); the previous tables stay.");
            instance?.preferences?.DeleteKey(instance.CacheKey(path, authorised));
            error?.Invoke(new Exception(InvalidAnswer));
            return false;
        }
    }
}
