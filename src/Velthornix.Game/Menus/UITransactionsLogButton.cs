/*
 * Turns one transaction record into the texts of a log row. The log clones its template, activates
 * the clone and calls Init with the record. Init works out the operation, date, amount and product
 * first, then writes them through Set, which passes over a missing label. Names are looked up
 * during that call only, so a row keeps its texts until Init runs again.
 */
using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>One row of the transactions log: the operation and its date, the amount with its currency, the product.</summary>
public class UITransactionsLogButton : Behaviour
{
    private static readonly Logger s_log = Log.For(nameof(UITransactionsLogButton));

    /// <summary>The transaction shown.</summary>
    public HttpTransaction? m_transaction;

    /// <summary>The operation and its date.</summary>
    public Text? operationLabel;

    /// <summary>The amount and currency.</summary>
    public Text? valueLabel;

    /// <summary>The product.</summary>
    public Text? productLabel;

    /// <summary>Fills the row from <paramref name="transaction"/>.</summary>
    public void Init(HttpTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        m_transaction = transaction;
        // The sign alone picks word, colour and prefix: -5 is a purchase without an added prefix,
        // while 5 and also 0 are a sale with "+".
        bool spent = transaction.value < 0;
        string operation = spent ? "purchase" : "sale";
        var colour = spent ? UiLook.Negative : UiLook.Positive;
        string date;
        if (TransactionDates.TryRead(transaction.date, out var when))
        {
            date = TransactionDates.Show(when);
        }
        else
        {
            // An unreadable date costs only the date text; the row is still filled.
            s_log.Warning("The transaction's date \"" + transaction.date + "\" is not a date; it shows as " + TransactionDates.Unreadable);
            date = TransactionDates.Unreadable;
        }
        string product = "";
        // Another product type, null included, keeps the purchase or sale word and leaves the
        // product blank.
        switch (transaction.productType)
        {
            case "ship":
                var ship = BackendManager.GetShip(transaction.product);
                product = string.IsNullOrEmpty(ship.name) ? "" : Utilities.ItemNameToLocalizedName(ship.name);
                break;
            case "module":
                var module = BackendManager.GetModule(transaction.product);
                product = string.IsNullOrEmpty(module.name) ? "" : Utilities.ItemNameToLocalizedName(module.name);
                break;
            case "mission":
                // Replaces only the word; colour and "+" still follow the value's sign.
                operation = "mission";
                product = Terms.Of("reward-for-participating-in-the-battle") + ":\n" + Terms.Of("abandoned-ore-extraction-site-B-36A");
                break;
        }
        Set(operationLabel, Terms.Upper(operation) + "\n" + date);
        string currency = BackendManager.GetCurrency(transaction.currencyId).name ?? "";
        // Upper-cases the currency name too, with invariant rules so that the machine's culture
        // can't change the letters.
        Set(valueLabel, ((spent ? "" : "+") + MoneyText.Format((float)transaction.value) + " " + currency).ToUpper(CultureInfo.InvariantCulture));
        if (valueLabel is { } value && value)
        {
            value.color = colour;
        }
        Set(productLabel, product);
    }

    /// <summary>Bound to the row; does nothing.</summary>
    public void OpenTransactionInfo()
    {
    }

    private static void Set(Text? label, string text)
    {
        // Tests the reference first, then the engine object's own truth value, so an unassigned
        // label doesn't stop the others from being filled.
        if (label is not null && label)
        {
            label.text = text;
        }
    }
}
