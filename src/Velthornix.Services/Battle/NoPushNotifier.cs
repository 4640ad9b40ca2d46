namespace Velthornix.Services.Battle;

/// <summary>A push notifier that sends nothing: the default while no push service is configured.</summary>
public sealed class NoPushNotifier : IPushNotifier
{
    /// <summary>The shared instance.</summary>
    public static NoPushNotifier Instance { get; } = new();

    /// <inheritdoc />
    public void Send(string characterId, IReadOnlyDictionary<string, string> data)
    {
    }
}
