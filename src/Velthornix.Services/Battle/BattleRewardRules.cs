namespace Velthornix.Services.Battle;

/// <summary>
/// What the battle server pays, by its own rules: the reported damage and any rewards a client names are never
/// used. Each pilot's earnings in one room are capped; the round's win bonus counts towards the caps.
/// </summary>
public sealed class BattleRewardRules
{
    /// <summary>Experience for destroying a player's ship.</summary>
    public int PlayerKillExp { get; init; } = 100;

    /// <summary>Credits for destroying a player's ship.</summary>
    public int PlayerKillCredits { get; init; } = 1000;

    /// <summary>Experience for destroying a bot.</summary>
    public int BotKillExp { get; init; } = 50;

    /// <summary>Credits for destroying a bot.</summary>
    public int BotKillCredits { get; init; } = 500;

    /// <summary>Experience for an assist.</summary>
    public int AssistExp { get; init; } = 25;

    /// <summary>Credits for an assist.</summary>
    public int AssistCredits { get; init; } = 250;

    /// <summary>Experience added to the battle record of a won round.</summary>
    public int WinExp { get; init; } = 200;

    /// <summary>Credits added to the battle record of a won round.</summary>
    public int WinCredits { get; init; } = 2000;

    /// <summary>Most experience one pilot earns in one room.</summary>
    public int MaxExpPerRoom { get; init; } = 4000;

    /// <summary>Most credits one pilot earns in one room.</summary>
    public int MaxCreditsPerRoom { get; init; } = 40000;

    /// <summary>Within this time a report identical to an earlier one, or a second death of the same ship, is refused as a repeat (a destroyed ship is away for longer).</summary>
    public TimeSpan RepeatWindow { get; init; } = TimeSpan.FromSeconds(5);
}
