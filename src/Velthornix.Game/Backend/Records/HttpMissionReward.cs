namespace Velthornix.Game.Backend.Records;

/// <summary>One reward of a mission.</summary>
public class HttpMissionReward : HttpBaseResponse
{
    public int rewardType;

    public int rewardCount;
}
