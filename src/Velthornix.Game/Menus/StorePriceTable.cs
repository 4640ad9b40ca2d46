using System.Text.Json;
using System.Text.Json.Nodes;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Menus;

/// <summary>
/// The store's price table and the rewarded advertisements' amounts, as the backend's economy pays them: a data
/// asset of the bundle "economy" that the content build makes from the economy's credit packs, kit packs, licences
/// and advertisement rewards. The client uses it for the balance test, the confirmation texts, the popups and the
/// analytics only; the backend decides every debit and credit.
/// </summary>
public sealed class StorePriceTable : EngineObject
{
    /// <summary>The bundle of the economy's data assets.</summary>
    public const string BundleName = "economy";

    /// <summary>The table's asset name in <see cref="BundleName"/>.</summary>
    public const string AssetName = "store";

    private static readonly Logger s_log = Log.For(nameof(StorePriceTable));

    /// <summary>Every product, credit packs first, then kit packs, then licences, each in the economy's order.</summary>
    public List<StoreProduct> products = [];

    /// <summary>The amount one claimed advertisement pays, by currency kind.</summary>
    public Dictionary<CurrencyType, int> advertRewards = [];

    /// <summary>The products of one kind, in table order.</summary>
    public IEnumerable<StoreProduct> Of(StoreProductKind kind) => products.Where(p => p.Kind == kind);

    /// <summary>
    /// The product <paramref name="productId"/> of <paramref name="kind"/>; an id the table lacks costs 0 and gives
    /// 0 (a kit id shows as repair kits), so the backend's answer decides.
    /// </summary>
    public StoreProduct Lookup(StoreProductKind kind, string productId)
    {
        foreach (var product in products)
        {
            if (product.Kind == kind && string.Equals(product.ProductId, productId, StringComparison.Ordinal))
            {
                return product;
            }
        }
        return new StoreProduct(productId, kind, 0, 0, RewardOf(kind, productId));
    }

    /// <summary>The amount an advertisement of <paramref name="type"/> pays; 0 for a kind the table lacks.</summary>
    public int AdvertReward(CurrencyType type) => advertRewards.TryGetValue(type, out int value) ? value : 0;

    /// <summary>The reward kind the popup shows for a product of <paramref name="kind"/> with <paramref name="productId"/>.</summary>
    public static RewardType RewardOf(StoreProductKind kind, string productId) => kind switch
    {
        StoreProductKind.Credits => RewardType.CR,
        StoreProductKind.License => RewardType.LICENSE,
        _ => productId == "shieldkit" ? RewardType.SHIELDKIT : RewardType.REPAIRKIT,
    };

    /// <summary>
    /// The table from the economy's JSON ("creditPacks" with "credits", "consumablePacks" with "count", "licences"
    /// with "days", each with "productId" and "price"; "adverts"."rewards" by currency name).
    /// </summary>
    /// <exception cref="InvalidDataException">A section or field is missing or of the wrong type.</exception>
    public static StorePriceTable FromEconomy(string json)
    {
        try
        {
            var root = JsonNode.Parse(json) ?? throw new InvalidDataException("The economy is empty.");
            var table = new StorePriceTable { name = AssetName };
            Add(table, root, "creditPacks", "credits", StoreProductKind.Credits);
            Add(table, root, "consumablePacks", "count", StoreProductKind.Consumables);
            Add(table, root, "licences", "days", StoreProductKind.License);
            var rewards = root["adverts"]?["rewards"]?.AsObject() ?? throw new InvalidDataException("The economy has no adverts.rewards.");
            foreach (var type in Enum.GetValues<CurrencyType>())
            {
                table.advertRewards[type] = rewards[type.ToString()]?.GetValue<int>() ?? throw new InvalidDataException($"adverts.rewards lacks {type}.");
            }
            return table;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("The economy's store tables are not readable: " + ex.Message, ex);
        }
    }

    /// <summary>The table's text, in the economy's own shape (what <see cref="FromEconomy"/> reads).</summary>
    public string ToJson()
    {
        var root = new JsonObject
        {
            ["creditPacks"] = Section(StoreProductKind.Credits, "credits"),
            ["consumablePacks"] = Section(StoreProductKind.Consumables, "count"),
            ["licences"] = Section(StoreProductKind.License, "days"),
        };
        var rewards = new JsonObject();
        foreach (var (type, value) in advertRewards.OrderBy(p => p.Key))
        {
            rewards[type.ToString()] = value;
        }
        root["adverts"] = new JsonObject { ["rewards"] = rewards };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The shipped table, loaded from the bundle; an empty table (one error) when it is missing or unreadable.</summary>
    public static StorePriceTable Load()
    {
        if (ShellSeams.Assets.Load(BundleName, AssetName, typeof(TextAsset)) is TextAsset asset)
        {
            try
            {
                return FromEconomy(asset.text);
            }
            catch (InvalidDataException ex)
            {
                s_log.Error(ex.Message);
                return new StorePriceTable { name = AssetName };
            }
        }
        s_log.Error($"The content has no {BundleName}/{AssetName}: every product costs 0.");
        return new StorePriceTable { name = AssetName };
    }

    private JsonArray Section(StoreProductKind kind, string countField)
    {
        var array = new JsonArray();
        foreach (var product in Of(kind))
        {
            array.Add(new JsonObject { ["productId"] = product.ProductId, ["price"] = product.Price, [countField] = product.Count });
        }
        return array;
    }

    private static void Add(StorePriceTable table, JsonNode root, string section, string countField, StoreProductKind kind)
    {
        var array = root[section]?.AsArray() ?? throw new InvalidDataException($"The economy has no {section}.");
        foreach (var item in array)
        {
            string id = item?["productId"]?.GetValue<string>() ?? throw new InvalidDataException($"A product of {section} has no productId.");
            int price = item["price"]?.GetValue<int>() ?? throw new InvalidDataException($"{id} has no price.");
            int count = item[countField]?.GetValue<int>() ?? throw new InvalidDataException($"{id} has no {countField}.");
            table.products.Add(new StoreProduct(id, kind, price, count, RewardOf(kind, id)));
        }
    }
}
