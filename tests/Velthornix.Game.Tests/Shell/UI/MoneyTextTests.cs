/*
 * Pins how MoneyText prints amounts, turns fractions into whole money, picks the balance for a
 * currency, and words and colours a price. The theories compare plain results, except for Credit,
 * which changes the UserInfo passed to it. Display rounds while balances truncate, so a shown
 * value can be one higher than the credited one.
 */
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

public class MoneyTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(100000, "100\u00A0000")]
    [InlineData(-1234, "-1\u00A0234")]
    [InlineData(int.MaxValue, "2\u00A0147\u00A0483\u00A0647")]
    public void Whole_amounts_group_by_no_break_spaces(int amount, string expected)
    {
        Assert.Equal(expected, MoneyText.Format(amount));
    }

    // Dialogs show a sale value rounded; the balance takes it truncated. Price 1001 at a tax of 0.3 is worth 700.7.
    [Theory]
    [InlineData(0.3f, 1001, "701", 700)]
    [InlineData(0.3f, 1000, "700", 700)]
    [InlineData(0f, 1234567, "1\u00A0234\u00A0567", 1234567)]
    [InlineData(1f, 500, "0", 0)]
    [InlineData(0.5f, 3, "2", 1)]
    public void A_sale_value_shows_rounded_and_credits_truncated(float sellTax, int price, string shown, int credited)
    {
        // A price of 3 at a tax of 0.5 is worth 1.5, which is shown as 2 but credited as 1.
        float sale = MoneyText.SaleValue(sellTax, price);
        Assert.Equal((1f - sellTax) * price, sale);
        Assert.Equal(shown, MoneyText.Format(sale));
        Assert.Equal(credited, MoneyText.Truncate(sale));
    }

    /// <summary>
    /// NaN and positive infinity give 0, while finite values beyond the int range stop at its
    /// nearest end: 3e9 becomes 2147483647.
    /// </summary>
    [Theory]
    [InlineData(-0.9f, 0)]
    [InlineData(-700.7f, -700)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    public void Truncation_goes_toward_zero_and_never_wraps(float amount, int expected)
    {
        Assert.Equal(expected, MoneyText.Truncate(amount));
    }

    /// <summary>
    /// 100.9 is truncated before it is added, so 50 becomes 150. The unknown "gold" goes to
    /// credits, and a sum above int.MaxValue stays at the maximum.
    /// </summary>
    [Theory]
    [InlineData("CR", 100, 50, 150, 50)]
    [InlineData("CRY", 100.9f, 50, 50, 150)]
    [InlineData("gold", 10, 50, 60, 50)]
    [InlineData("CR", 10, int.MaxValue - 5, int.MaxValue, 50)]
    public void Credits_go_to_the_balance_of_their_currency(string currency, float amount, int credits, int creditsAfter, int crystallitAfter)
    {
        var user = new UserInfo { credits = credits, crystallit = 50 };
        MoneyText.Credit(user, currency, amount);
        Assert.Equal((creditsAfter, crystallitAfter), (user.credits, user.crystallit));
        Assert.Equal(currency == "CRY" ? user.crystallit : user.credits, MoneyText.Balance(user, currency));
    }

    /// <summary>
    /// Only a price strictly above the balance turns red: 1500 against 1499 does, 1500 against 1500
    /// keeps its currency's colour.
    /// </summary>
    [Theory]
    [InlineData(1500, 1499, "CR", "<b>1\u00A0500</b> CR", true)]
    [InlineData(1500, 1500, "CR", "<b>1\u00A0500</b> CR", false)]
    [InlineData(20, 499, "CRY", "<b>20</b> CRY", false)]
    public void Price_lines_read_bold_amount_then_currency_and_turn_red_above_the_balance(int price, int balance, string currency, string line, bool tooDear)
    {
        Assert.Equal(line, MoneyText.PriceLine(price, currency));
        var expected = tooDear ? MoneyText.TooDear : currency == "CRY" ? UiLook.CRY : UiLook.CR;
        Assert.Equal(expected, MoneyText.PriceColor(price, balance, currency));
    }
}
