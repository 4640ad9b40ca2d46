using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>One product of a store page: its icon, its goods and its price, and the button that buys it.</summary>
public class UIStoreOffer : Behaviour
{
    /// <summary>The store the purchase goes through.</summary>
    public UIStore? store;

    /// <summary>Which purchase sells the product.</summary>
    public StoreProductKind kind;

    /// <summary>The product id passed to the purchase.</summary>
    public string productId = "";

    /// <summary>The goods' icon.</summary>
    public Image? icon;

    /// <summary>The goods ("100 000 CR", "10 Repair kit", "7 days").</summary>
    public Text? goodsText;

    /// <summary>The price ("250 CRY").</summary>
    public Text? priceText;

    /// <summary>The button that buys the product.</summary>
    public Button? button;

    /// <summary>Starts the purchase of the product.</summary>
    public void Buy()
    {
        if (store is not null && store)
        {
            store.Purchase(kind, productId);
        }
    }

    /// <summary>Fills the labels and icon from <paramref name="product"/>.</summary>
    public void Setup(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        kind = product.Kind;
        productId = product.ProductId;
        var type = product.RewardType;
        if (icon is not null && icon)
        {
            icon.sprite = type.GetIcon();
        }
        if (goodsText is not null && goodsText)
        {
            goodsText.text = GoodsText(product);
        }
        if (priceText is not null && priceText)
        {
            priceText.text = MoneyText.Format(product.Price) + " CRY";
        }
    }

    /// <summary>The goods of <paramref name="product"/> as its offer shows them.</summary>
    public static string GoodsText(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        return product.Kind == StoreProductKind.License
            ? LocalizationManager.GetTermTranslation(product.ProductId)
            : MoneyText.Format(product.Count) + " " + product.RewardType.GetLocalizedRewardName();
    }
}
