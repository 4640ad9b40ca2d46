namespace Velthornix.Game.Backend.Records;

/// <summary>The whole profile as one record. A new record has empty arrays and no character or statistic.</summary>
public class HttpFullCharacter : HttpBaseResponse
{
    public HttpCharacter? character;

    public HttpBattleStatistic? battlestatistic;

    public HttpShipset[]? shipsets = [];

    public HttpBattle[]? battles = [];

    public HttpMission[]? missions = [];

    public HttpTransaction[]? transactions = [];

    public HttpInventory[]? inventory = [];

    public HttpMissionStanding[]? standing = [];
}
