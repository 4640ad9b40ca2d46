using System.Text.Json;

namespace Velthornix.Services.Backend.Storage;

// Stored rows, apart from the wire records: the handlers change a row and hand it back to its store.

/// <summary>A character (one per sign-in identity) with its balances and daily-bonus state.</summary>
public sealed class CharacterRow
{
    public string Id { get; set; } = "";
    public string AuthKind { get; set; } = "";
    public string AuthKey { get; set; } = "";
    public string Name { get; set; } = "";
    public string NotificationId { get; set; } = "";
    public double Credits { get; set; }
    public double Crystallit { get; set; }
    public double Exp { get; set; }
    public int Repairskit { get; set; }
    public int Shieldkit { get; set; }

    /// <summary>End of the pilot licence (round-trip UTC text), or null when never bought.</summary>
    public string? PremiumUntil { get; set; }

    /// <summary>Index of the next daily bonus day in the sequence.</summary>
    public int DailyNext { get; set; }

    /// <summary>UTC date (yyyy-MM-dd) of the last daily bonus claim, or null.</summary>
    public string? DailyLast { get; set; }

    public int Version { get; set; }
}

/// <summary>A shipset slot of a character; module ids per slot are stored as JSON arrays.</summary>
public sealed class ShipsetRow
{
    public string Id { get; set; } = "";
    public string CharacterId { get; set; } = "";
    public int Slot { get; set; }
    public bool Active { get; set; }
    public string ShipId { get; set; } = "";
    public string Weapons { get; set; } = "[]";
    public string Subsystems { get; set; } = "[]";
    public int Version { get; set; }

    /// <summary>The weapon slots' module ids.</summary>
    public List<string> WeaponList
    {
        get => JsonSerializer.Deserialize<List<string>>(Weapons) ?? [];
        set => Weapons = JsonSerializer.Serialize(value);
    }

    /// <summary>The subsystem slots' module ids.</summary>
    public List<string> SubsystemList
    {
        get => JsonSerializer.Deserialize<List<string>>(Subsystems) ?? [];
        set => Subsystems = JsonSerializer.Serialize(value);
    }
}

/// <summary>One recorded battle.</summary>
public sealed class BattleRow
{
    public string Id { get; set; } = "";
    public string CharacterId { get; set; } = "";
    public string Date { get; set; } = "";
    public bool Win { get; set; }
    public int Kills { get; set; }
    public int Deaths { get; set; }
    public int Credits { get; set; }
    public int Exp { get; set; }
    public bool Bonus { get; set; }
}

/// <summary>One mission offered to a character; its rewards are stored as JSON.</summary>
public sealed class MissionRow
{
    public string Id { get; set; } = "";
    public string CharacterId { get; set; } = "";
    public int Type { get; set; }
    public int Complexity { get; set; }
    public int Fraction { get; set; }
    public string Rewards { get; set; } = "[]";
    public bool Started { get; set; }
    public bool Finished { get; set; }
    public bool Rewarded { get; set; }
    public string Created { get; set; } = "";
    public string? StartedAt { get; set; }
}

/// <summary>One balance change.</summary>
public sealed class TransactionRow
{
    public string Id { get; set; } = "";
    public string CharacterId { get; set; } = "";
    public string Date { get; set; } = "";
    public string Product { get; set; } = "";
    public string ProductType { get; set; } = "";
    public double Value { get; set; }
    public string CurrencyId { get; set; } = "";
    public double Balance { get; set; }
}

/// <summary>Battle totals of one character.</summary>
public sealed class BattleTotalsRow
{
    public string CharacterId { get; set; } = "";
    public string Name { get; set; } = "";
    public int Battles { get; set; }
    public int Wins { get; set; }
    public int Loses { get; set; }
    public int Kills { get; set; }
    public int Deaths { get; set; }
}
