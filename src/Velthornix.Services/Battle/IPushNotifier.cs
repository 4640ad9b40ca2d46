namespace Velthornix.Services.Battle;

/// <summary>Sends a push notification to a pilot's devices.</summary>
/// <remarks>Called from the battle server's connection threads; implementations must be thread-safe and should not block for long.</remarks>
public interface IPushNotifier
{
    /// <summary>Sends <paramref name="data"/> (payload keys and values, for example "battleId") to the pilot <paramref name="characterId"/>.</summary>
    void Send(string characterId, IReadOnlyDictionary<string, string> data);
}
