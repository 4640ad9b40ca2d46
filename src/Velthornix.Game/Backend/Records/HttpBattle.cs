/*
 * Carries one battle's outcome and earnings as plain data, held in arrays by HttpBattles and
 * HttpFullCharacter.
 */
namespace Velthornix.Game.Backend.Records;

/// <summary>One battle of the player.</summary>
public class HttpBattle : HttpBaseResponse
{
    public bool bonus;

    public bool win;

    public int credits;

    public int exp;

    public int deaths;

    public int kills;

    public string? characterId;

    public string? date;
}
