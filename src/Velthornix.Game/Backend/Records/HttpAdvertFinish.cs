namespace Velthornix.Game.Backend.Records;

/// <summary>The answer to a watched advertisement: the updated character and the reward.</summary>
public class HttpAdvertFinish : HttpBaseResponse
{
    public HttpCharacter? character;

    public int reward;
}
