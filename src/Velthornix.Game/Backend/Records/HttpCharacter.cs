namespace Velthornix.Game.Backend.Records;

/// <summary>The player's account: balances, kits, premium state, inventory, standings and daily bonus.</summary>
public class HttpCharacter : HttpBaseResponse
{
    public double sellTax;

    public int shipSlotMaxCount;

    public double crystallit;

    public double credits;

    public double exp;

    public string? currentShipSetId;

    public string? name;

    public string? userId;

    public string? premiumDate;

    public bool premium;

    public int repairskit;

    public int shieldkit;

    public HttpInventory[]? inventory;

    public HttpMissionStanding[]? standing;

    public int dailyCurrentDay;

    public bool dailyAvailable;

    /// <summary>An empty record.</summary>
    public HttpCharacter()
    {
    }

    /// <summary>A character built from the profile, for the screens that show the account; <c>_id</c> and <c>shipSlotMaxCount</c> stay unset.</summary>
    public HttpCharacter(UserInfo user)
    {
        ArgumentNullException.ThrowIfNull(user);
        sellTax = user.sellTax;
        crystallit = user.crystallit;
        credits = user.credits;
        exp = user.exp;
        currentShipSetId = user.currentShipSetId;
        name = user.name;
        userId = user.userId;
        premiumDate = user.premiumDate;
        premium = user.premium;
        repairskit = user.repairskit;
        shieldkit = user.shieldkit;
        inventory = user.inventory;
        standing = user.standing;
        dailyCurrentDay = user.dailyCurrentDay;
        dailyAvailable = user.dailyAvailable;
    }
}
