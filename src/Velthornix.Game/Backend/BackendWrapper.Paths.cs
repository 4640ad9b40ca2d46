/*
 * Holds the relative endpoint paths that BackendManager's operations join to the host and ROOT.
 * For cached reads the same text is also part of the preferences key built by CacheKey, so
 * changing such a path leaves the stored copy and its tag unread under the old key.
 */
namespace Velthornix.Game.Backend;

public partial class BackendWrapper
{
    // Endpoint paths: ROOT followed by one of these, appended to the backend's base URL; composite paths join with "/".
    public const string ROOT = "/";

    public const string DESCRIPTION = "data/descriptions";

    /// <summary>
    /// LoadStartupCatalogue builds its key from this path and must match CacheKey's unauthorised
    /// form, or the saved download is not found.
    /// </summary>
    public const string GAME_FULL = "data/game";

    public const string GOOGLE_AUTH = "auth";

    public const string GUEST_AUTH = "auth/guest/v2";

    public const string CHARACTER_FULL = "character/full";

    public const string CHARACTER = "character";

    public const string BATTLE = "battle";

    /// <summary>
    /// GetBattleBonus appends "/" and the escaped battle id.
    /// </summary>
    public const string BATTLE_BONUS = "battlebonus";

    public const string BATTLE_STATISTIC = "battlestatistic";

    public const string BATTLE_STATISTIC_WEEKLY = "battlestatistic/weekly";

    public const string BATTLE_STATISTIC_GLOBAL_TOP = "battlestatistic/global";

    public const string BATTLE_STATISTIC_WEEKLY_TOP = "tournament/weekly";

    public const string TRANSACTION = "transaction";

    public const string CURRENT_SHIPSET = "shipset/current";

    public const string SHIPSET_CHARACTER_ACTIVE = "shipset/characteractive";

    public const string MISSIONS = "mission/available";

    public const string MISSION_FINISH = "mission/finish";

    public const string MISSION_REWARD_DOUBLE = "mission/advert";

    /// <summary>
    /// Read as a list, posted to for a new slot, and used as a prefix, as in "/shipset/module/buy".
    /// </summary>
    public const string SHIPSET = "shipset";

    public const string BUY = "buy";

    public const string SELL = "sell";

    public const string SELECT = "select";

    public const string MODULE = "module";

    public const string SUPPORT = "support";

    public const string PURCHASE_CR = "purchase/cr";

    public const string PURCHASE_LICENSE = "purchase/license";

    public const string PURCHASE_CONSUMABLE = "purchase/consumables";

    public const string SPEND_CONSUMABLE = "spend/consumables";

    public const string ADVERT_START = "advert/start";

    /// <summary>
    /// AdvertFinish falls back to this for any currency other than CR or CONSUMABLES.
    /// </summary>
    public const string ADVERT_FINISH_CRY = "advert/finish";

    /// <summary>
    /// Already carries its query, so no further path segment can follow.
    /// </summary>
    public const string ADVERT_FINISH_CR = "advert/finish?type=1";

    public const string ADVERT_FINISH_CONSUMABLES = "advert/finish?type=2";

    public const string DIALY_BONUS = "daily/bonus";

    public const string DIALY_BONUS_DOUBLE = "daily/double";

    public const string MISSION_START = "mission/start";

    /// <summary>
    /// MissionReward posts here only when the reward is not doubled.
    /// </summary>
    public const string MISSION_REWARD = "mission/reward";
}
