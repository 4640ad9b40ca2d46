/*
 * Checks shield and repair kits: how much they restore, when they can be used again, and how a kit
 * is paid for from the player's profile. KitShip builds a damaged fighter with a kits manager, and
 * its callers step the world once so the manager can start. Using a kit applies its effect
 * directly, whereas SpendConsumable settles the cost first and runs a callback that uses the kit.
 * For the local player that cost goes through the backend, so the spend tests wait for
 * waitingForResponse to clear before looking at the result.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Game.Backend;
using Velthornix.Game.Ships;
using Velthornix.Game.Tests.Backend;

namespace Velthornix.Game.Tests.Ships;

/// <summary>A fighter with shield and hull of 1000, no regeneration, and its kits manager.</summary>
internal static class KitShip
{
    /// <summary>
    /// One sixteenth of a second is exact in binary floating point, so 16 frames add up to exactly
    /// one second and tests on whole-second limits do not drift.
    /// </summary>
    public const float Frame = 0.0625f;

    /// <summary>
    /// Capacities are set before Init, and the current shield and hull after it, so that the
    /// requested damage is what the test starts from. With the defaults the shield is empty and the
    /// hull full.
    /// </summary>
    public static ConsumablesManager Make(ResourceBuildManager.BuildType type, float shield = 0f, float hull = 1000f)
    {
        var ship = new GameObject("ship").AddComponent<SpaceShipFighter>();
        ship.shieldCapacity = 1000f;
        ship.hullArmor = 1000f;
        ship.shieldDamageFactor = 1f;
        ship.hullArmorDamageFactor = 1f;
        ship.SetObjectType((int)type);
        ship.Init();
        ship.currentShieldCapacity = shield;
        ship.currentHullArmor = hull;
        return ship.gameObject.AddComponent<ConsumablesManager>();
    }

    /// <summary>
    /// Converts seconds to whole frames: 0.9375 gives 15, and 0 runs none, which shows the state
    /// straight after use.
    /// </summary>
    public static void Run(HeadlessHost host, float seconds) => host.StepFrames((int)MathF.Round(seconds / Frame), Frame);
}

public sealed class ConsumableEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ConsumableEffectTests() => _host.Step(0f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An empty shield gets 750 at once and still has 750 after 0.9375 s, since the 150 a second
    /// arrives in whole-second portions: 900 at 1 s, then 1050 cut to 1000 at 2 s. The hull starts
    /// at 100, so it shows 850 and then exactly 1000.
    /// </summary>
    [Theory]
    [InlineData(ConsumableType.ShieldCharge, 0f, 750f)]
    [InlineData(ConsumableType.ShieldCharge, 0.9375f, 750f)]
    [InlineData(ConsumableType.ShieldCharge, 1f, 900f)]
    [InlineData(ConsumableType.ShieldCharge, 2f, 1000f)]
    [InlineData(ConsumableType.ShieldCharge, 10f, 1000f)]
    [InlineData(ConsumableType.Repair, 0f, 850f)]
    [InlineData(ConsumableType.Repair, 1f, 1000f)]
    public void A_kit_restores_three_quarters_at_once_then_fifteen_percent_a_second_up_to_the_capacity(ConsumableType type, float after, float expected)
    {
        var kits = KitShip.Make(ResourceBuildManager.BuildType.ai, shield: 0f, hull: 100f);
        _host.Step(KitShip.Frame);
        var ship = kits.spaceShip!;

        ship.UseConsumable((int)type);
        KitShip.Run(_host, after);

        Assert.Equal(expected, type == ConsumableType.ShieldCharge ? ship.currentShieldCapacity : ship.currentHullArmor);
    }

    [Fact]
    public void A_kind_is_blocked_for_its_run_and_reload_while_the_other_kind_stays_usable()
    {
        var kits = KitShip.Make(ResourceBuildManager.BuildType.ai);
        _host.Step(KitShip.Frame);
        kits.UseConsumable(ConsumableType.Repair);

        // After 12 s the effect is past its restoring phase but still reloading, which must block
        // its own kind only. At 15 s it is usable again and the finished effect has left the list.
        KitShip.Run(_host, 12f);
        var effect = kits.GetConsumableEffect(ConsumableType.Repair)!;
        Assert.True(effect.IsReloading());
        Assert.False(kits.CanUseConsumable(ConsumableType.Repair));
        Assert.True(kits.CanUseConsumable(ConsumableType.ShieldCharge));

        KitShip.Run(_host, 3f);
        Assert.True(kits.CanUseConsumable(ConsumableType.Repair));
        Assert.Empty(kits.effects);
    }

    /// <summary>
    /// An AI ship may use a kit with none in the profile; a network ship needs at least one.
    /// </summary>
    [Theory]
    [InlineData(ResourceBuildManager.BuildType.network, 0, false)]
    [InlineData(ResourceBuildManager.BuildType.network, 1, true)]
    [InlineData(ResourceBuildManager.BuildType.ai, 0, true)]
    public void Only_the_local_players_ship_needs_a_kit_in_the_profile(ResourceBuildManager.BuildType type, int kits, bool usable)
    {
        var users = new GameObject("users").AddComponent<UserManager>();
        users.userInfo.shieldkit = kits;
        var manager = KitShip.Make(type);
        _host.Step(KitShip.Frame);

        Assert.Equal(usable, manager.CanUseConsumable(ConsumableType.ShieldCharge));
        int spent = 0;
        if (type == ResourceBuildManager.BuildType.ai)
        {
            // For an AI ship the callback runs before SpendConsumable returns, as nothing has to
            // be asked of the backend, and the profile's count stays as it was.
            Assert.True(manager.SpendConsumable(ConsumableType.ShieldCharge, () => spent++));
            Assert.Equal(1, spent);
            Assert.Equal(kits, users.userInfo.shieldkit);
        }
    }

    [Fact]
    public void An_unknown_kind_is_ignored_and_logged()
    {
        using var log = new WorldLogSink();
        var kits = KitShip.Make(ResourceBuildManager.BuildType.ai);
        _host.Step(KitShip.Frame);

        // The number 7 matches no kind. It must leave no effect behind and be reported as an error
        // without throwing.
        kits.UseConsumable(7);

        Assert.Empty(kits.effects);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Unknown consumbale type", StringComparison.Ordinal));
    }
}

/// <summary>Spending a kit of the local player's ship against a scripted backend.</summary>
public sealed class ConsumableSpendFailureTests
{
    /// <summary>
    /// The profile returned by a successful spend. The test never sets 4 repair kits itself, so
    /// finding them at the end shows that the reply was copied into the profile.
    /// </summary>
    private const string Character = """{"_id":"c1","credits":10,"crystallit":2,"repairskit":4,"shieldkit":2}""";

    /// <summary>
    /// Three ways to fail: an HTTP 400 with an error code, a 200 whose body is not JSON, and a
    /// refused connection.
    /// </summary>
    public static TheoryData<string> Failures => ["not-enough-consumables", "undecodable", "down"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_spend_applies_nothing_frees_the_manager_and_the_next_try_works(string failure)
    {
        // Makes only the first request fail. In the "down" case that request goes to a refusing
        // address and never reaches this server, so the server has to answer its first request
        // with success.
        bool failNext = failure != "down";
        using var server = new LoopbackHttpServer(_ =>
        {
            bool fail = failNext;
            failNext = false;
            return !fail ? LoopbackHttpServer.Ok(Character)
                : failure == "undecodable" ? LoopbackHttpServer.Ok("<html>maintenance</html>")
                : LoopbackHttpServer.Response(400, "Bad Request", """{"error":"not-enough-consumables"}""", "Content-Type: application/json");
        });
        using var harness = new BackendHarness(failure == "down" ? LoopbackHttpServer.RefusingUrl() : server.BaseUrl);
        using var log = new WorldLogSink();
        harness.Users.userInfo.shieldkit = 3;
        var kits = KitShip.Make(ResourceBuildManager.BuildType.network);
        harness.Host.Step(KitShip.Frame);
        var ship = kits.spaceShip!;
        int spent = 0;
        // Stands for the use that follows payment. Both the counter and the shield stay at 0 if a
        // failed spend does not run it.
        void Spent()
        {
            spent++;
            ship.UseConsumable((int)ConsumableType.ShieldCharge);
        }

        Assert.True(kits.SpendConsumable(ConsumableType.ShieldCharge, Spent));
        // The first spend is still waiting for its reply, so a second is turned down and cannot
        // charge twice.
        Assert.False(kits.SpendConsumable(ConsumableType.ShieldCharge, Spent));
        harness.Pump("the failed spend comes back", () => !kits.waitingForResponse);

        Assert.Equal(0, spent);
        Assert.Equal(0f, ship.currentShieldCapacity);
        Assert.Equal(3, harness.Users.userInfo.shieldkit);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Spending a shieldkit failed", StringComparison.Ordinal));

        // Points the backend at the working server. This matters for the "down" case; the other
        // two already use that address.
        harness.Backend.serverSettings.backendHost = server.BaseUrl;
        Assert.True(kits.SpendConsumable(ConsumableType.ShieldCharge, Spent));
        harness.Pump("the next spend comes back", () => !kits.waitingForResponse);

        Assert.Equal(1, spent);
        Assert.Equal(750f, ship.currentShieldCapacity);
        Assert.Equal((4, 2), (harness.Users.userInfo.repairskit, harness.Users.userInfo.shieldkit));
    }
}

/// <summary>Spending kits of the local player's ship on the real local backend, as a signed-in guest.</summary>
public sealed class ConsumableSpendTests
{
    [Fact]
    public async Task A_spend_takes_one_kit_of_the_profile_on_the_backend_and_only_then_runs_its_use()
    {
        await using var game = await GameHarness.StartAsync();
        var client = game.AddClient();
        game.ReachHangar("in the hangar", client);
        ConsumablesManager? kits = null;
        int before = 0;
        int spent = 0;
        client.Run(() =>
        {
            before = UserManager.Instance!.userInfo.shieldkit;
            kits = KitShip.Make(ResourceBuildManager.BuildType.network);
        });
        // Two entries in consumables show that the manager has started; spending before that would
        // test an unready manager.
        game.Until("the ship starts", () => client.Read(() => kits!.consumables.Count == 2), 5);
        client.Run(() =>
        {
            Assert.True(kits!.SpendConsumable(ConsumableType.ShieldCharge, () =>
            {
                spent++;
                kits.spaceShip!.UseConsumable((int)ConsumableType.ShieldCharge);
            }));
            // While the reply is pending both kinds are blocked, and the callback has not run.
            // Once it is back, only the shield kind stays blocked, by its own running effect.
            Assert.False(kits.CanUseConsumable(ConsumableType.ShieldCharge));
            Assert.False(kits.CanUseConsumable(ConsumableType.Repair));
            Assert.Equal(0, spent);
        });

        game.Eventually("the spend comes back", () => client.Read(() => !kits!.waitingForResponse));

        client.Run(() =>
        {
            // The guest's profile must start with a kit, or the count of one less would prove
            // nothing.
            Assert.True(before > 0);
            Assert.Equal(1, spent);
            Assert.Equal(before - 1, UserManager.Instance!.userInfo.shieldkit);
            Assert.Equal(750f, kits!.spaceShip!.currentShieldCapacity);
            Assert.False(kits.CanUseConsumable(ConsumableType.ShieldCharge));
            Assert.True(kits.CanUseConsumable(ConsumableType.Repair));
        });
    }
}
