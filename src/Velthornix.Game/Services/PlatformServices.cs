using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Services;

/// <summary>
/// The platform services the game calls, chosen by the host at start-up. Until then each is an inert local stand-in:
/// no remote values (defaults hold), push ids kept in memory, analytics dropped, no advertisement ready, and a
/// game-services sign-in that refuses (the player goes in as a guest).
/// </summary>
public static class PlatformServices
{
    // The platform services of each engine world.
    private static readonly WorldLocal<IRemoteSettingsService> s_remoteSettings = new(static () => new HttpRemoteSettingsService(null));
    private static readonly WorldLocal<IPushService> s_push = new(static () => new LocalPushService(null));
    private static readonly WorldLocal<IAnalyticsService> s_analytics = new(static () => new JsonLinesAnalyticsService(null));
    private static readonly WorldLocal<IAdvertisementService> s_advertisements = new(static () => new HeadlessAdvertisementService());
    private static readonly WorldLocal<IGameServicesSignIn> s_gameServices = new(static () => new LocalGameServicesSignIn((_, _) => null, refuse: true));

    /// <summary>The remote-settings service.</summary>
    public static IRemoteSettingsService RemoteSettings
    {
        get => s_remoteSettings.Value;
        set => s_remoteSettings.Value = value;
    }

    /// <summary>The push-notification service.</summary>
    public static IPushService Push
    {
        get => s_push.Value;
        set => s_push.Value = value;
    }

    /// <summary>The analytics service.</summary>
    public static IAnalyticsService Analytics
    {
        get => s_analytics.Value;
        set => s_analytics.Value = value;
    }

    /// <summary>The advertisement service.</summary>
    public static IAdvertisementService Advertisements
    {
        get => s_advertisements.Value;
        set => s_advertisements.Value = value;
    }

    /// <summary>The game-services sign-in service.</summary>
    public static IGameServicesSignIn GameServices
    {
        get => s_gameServices.Value;
        set => s_gameServices.Value = value;
    }
}
