namespace Velthornix.Game.Backend;

/// <summary>The names of the currencies.</summary>
public static class CurrencyTypeMethods
{
    /// <summary>The currency's name: "CR", "CRY", otherwise the empty text.</summary>
    public static string GetCurrencyName(this CurrencyType type) => type switch
    {
        CurrencyType.CR => "CR",
        CurrencyType.CRY => "CRY",
        _ => "",
    };
}
