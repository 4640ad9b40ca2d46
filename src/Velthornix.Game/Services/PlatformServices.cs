namespace Velthornix.Game.Services;

/// <summary>
/// The platform services the game calls, chosen by the host at start-up. Until then each is an inert local stand-in:
/// no remote values (defaults hold), push ids kept in memory, analytics dropped, no advertisement ready, and a
/// game-services sign-in that refuses (the player goes in as a guest).
/// </summary>
public static class PlatformServices
{
    /// <summary>The remote-settings service.</summary>
    public static IRemoteSettingsService RemoteSettings { get; set; } = new HttpRemoteSettingsService(null);

    /// <summary>The push-notification service.</summary>
    public static IPushService Push { get; set; } = new LocalPushService(null);

    /// <summary>The analytics service.</summary>
    public static IAnalyticsService Analytics { get; set; } = new JsonLinesAnalyticsService(null);

    /// <summary>The advertisement service.</summary>
    public static IAdvertisementService Advertisements { get; set; } = new HeadlessAdvertisementService();

    /// <summary>The game-services sign-in service.</summary>
    public static IGameServicesSignIn GameServices { get; set; } = new LocalGameServicesSignIn((_, _) => null, refuse: true);
}
