/*
 * Checks how RemoteSettingsVariables fills its static values from a settings service. One test
 * passes in a recording service and compares the exact sequence of typed reads; the other installs
 * an HttpRemoteSettingsService as the platform service, adds the component to a headless world and
 * applies JSON texts to see the values change.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Services;

namespace Velthornix.Game.Tests.Backend;

public sealed class RemoteSettingsTests
{
    /// <summary>Answers nothing and records each typed read in order.</summary>
    private sealed class RecordingService : IRemoteSettingsService
    {
        public List<string> Reads { get; } = [];

        /// <summary>
        /// Neither event is raised here, so the accessors drop their subscribers.
        /// </summary>
        public event Action<bool, bool, int>? Completed { add { } remove { } }

        public event Action? Updated { add { } remove { } }

        /// <summary>
        /// Returning the default leaves the static values at their defaults after the test. The
        /// invariant culture keeps 0.5 written with a point on a machine that uses a decimal comma.
        /// </summary>
        public float GetFloat(string key, float defaultValue) { Reads.Add("float " + key + " " + defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture)); return defaultValue; }

        public int GetInt(string key, int defaultValue) { Reads.Add("int " + key + " " + defaultValue); return defaultValue; }

        public bool GetBool(string key, bool defaultValue) { Reads.Add("bool " + key + " " + defaultValue); return defaultValue; }
    }

    [Fact]
    public void Every_tunable_is_read_in_order_by_its_exact_key_with_its_default()
    {
        using var host = new HeadlessHost();
        var service = new RecordingService();

        RemoteSettingsVariables.UpdateVariables(service);

        Assert.Equal(
        [
            "float MissionEnemyHPPercent 1", "int OffersShowInMenuCount 1", "bool OfferRateUs False", "bool OfferSpecialOffers True",
            "bool AdsInMenu False", "int AdsInMenuLaunchCount 5", "bool Tutorial True", "int TutorialStates 23", "bool TutorialTips False",
            "bool StartingShowPrivacyPolicy False", "int GameplayRoundTime 8", "int GameplayTeamPointsToWin 20", "int GameplayRespawnTime 8",
            "int GameplayBotsCount 6", "int GameplayBotsCountCloseSession 8", "int GameplayAutoleaveTime 15", "int SettingsDefaultGraphicsLevel 0",
            "int SettingsDefaultShipDetailLevel 2", "bool SettingsDefaultVerticalSync False", "bool SettingsDefaultFlares True",
            "bool SettingsDefaultPostProcessing False", "int SettingsControlDefaultAutoHorizon 1", "int SettingsControlAutoshooting 1",
            "float SettingsControlSensivity 0.5", "int SettingsControlInvertVertical 0", "bool RomanRankView False",
        ], service.Reads);
        // The constant is spelled differently from the key it holds, and only the key matters to
        // the service.
        Assert.Equal("TutorialTips", RemoteSettingsVariables.TutprialTipsKey);
    }

    [Fact]
    public void Values_follow_the_service_by_key_only_and_a_removed_key_returns_to_its_default()
    {
        using var host = new HeadlessHost();
        var service = new HttpRemoteSettingsService(null);
        // The service is static state shared with other tests, so the previous one is kept and put
        // back in the finally block even when an assertion fails.
        var previous = PlatformServices.RemoteSettings;
        PlatformServices.RemoteSettings = service;
        try
        {
            new GameObject("settings").AddComponent<RemoteSettingsVariables>();
            // The component needs a step of the world to start up. Nothing has been applied yet,
            // so the defaults 8 and 23 are expected.
            host.Step();
            Assert.Equal((8, 23), (RemoteSettingsVariables.GameplayRoundTime, RemoteSettingsVariables.TutorialStates));

            service.Apply("""{"GameplayRoundTime":3,"GameplayGameplayAutoleaveTime":99,"SettingsControlSensivity":0.75,"OfferRateUs":true,"TutorialStates":"x"}""");
            // The values change during Apply, with no further step. GameplayGameplayAutoleaveTime
            // is the name of the member and not its key, so 99 is ignored and 15 stays; the text
            // given for TutorialStates leaves its default of 23.
            Assert.Equal((3, 15, 0.75f, true, 23), (RemoteSettingsVariables.GameplayRoundTime, RemoteSettingsVariables.GameplayGameplayAutoleaveTime,
                RemoteSettingsVariables.SettingsControlSensivity, RemoteSettingsVariables.OffersRateUs, RemoteSettingsVariables.TutorialStates));

            // Each text replaces the one before it. The round time, sensitivity and rating offer
            // are no longer named, so they fall back from 3 to 8, 0.75 to 0.5 and true to false.
            service.Apply("""{"GameplayAutoleaveTime":30}""");
            Assert.Equal((8, 30, 0.5f, false), (RemoteSettingsVariables.GameplayRoundTime, RemoteSettingsVariables.GameplayGameplayAutoleaveTime,
                RemoteSettingsVariables.SettingsControlSensivity, RemoteSettingsVariables.OffersRateUs));
        }
        finally
        {
            PlatformServices.RemoteSettings = previous;
        }
    }
}
