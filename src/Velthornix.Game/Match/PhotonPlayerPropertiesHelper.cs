namespace Velthornix.Game.Match;

/// <summary>An older key of the players' team; nothing reads or writes it.</summary>
public static class PhotonPlayerPropertiesHelper
{
    /// <summary>"pit".</summary>
    public static string GetPlayerInTeamIDKey() => "pit";
}
