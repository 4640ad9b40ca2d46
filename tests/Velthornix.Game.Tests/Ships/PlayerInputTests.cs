/*
 * Checks how the player's controls act on a fighter: throttle, afterburner, automatic firing,
 * consumables and the blocking flags. Pilot builds a ship with a flight model and initialises a
 * PlayerInput for it; the tests then call the controls directly or let a small behaviour press
 * them each frame while the host steps. Results are read from both the ship and its flight model,
 * because the two throttles differ during a burn.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Services;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

public sealed class PlayerInputTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so 16 frames add up to one second without
    /// rounding drift.
    /// </summary>
    private const float Frame = 0.0625f;

    /// <summary>
    /// Stands in for a held key by pressing once per frame through the shared PlayerInput instance,
    /// and does nothing while there is none.
    /// </summary>
    private sealed class HoldThrottleUp : Behaviour
    {
        protected override void Update() => PlayerInput.Instance?.ThrottleUp();
    }

    /// <summary>
    /// The host itself is not used, but asking for it means a caller must have one before the
    /// objects are built. The model is attached to the ship before Init hands that ship to the
    /// controls.
    /// </summary>
    private static (PlayerInput Controls, SpaceShipFighter Ship) Pilot(HeadlessHost host)
    {
        _ = host;
        var go = new GameObject("ship");
        var ship = go.AddComponent<SpaceShipFighter>();
        var model = go.AddComponent<SpaceShipPhysicalBasedModel>();
        ship.spaceShipPhysicalBasedModel = model;
        model.forsagePower = 2.2f;
        model.forsageTime = 4f;
        var controls = go.AddComponent<PlayerInput>();
        controls.Init(ship);
        return (controls, ship);
    }

    /// <summary>
    /// Sixteen frames make one second and must add 0.5, which is 1/32 per frame. Ship and model
    /// must agree, as no burn is running.
    /// </summary>
    [Fact]
    public void Throttle_held_up_for_one_second_from_the_start_reaches_about_a_half()
    {
        using var host = new HeadlessHost();
        var (_, ship) = Pilot(host);
        Assert.Equal(PlayerInput.StartThrottle, ship.GetShipPhysicsModel()!.throttle);
        var holder = new GameObject("hold").AddComponent<HoldThrottleUp>();
        host.StepFrames(16, Frame);
        holder.enabled = false;
        Assert.Equal(0.5f + PlayerInput.StartThrottle, ship.GetShipPhysicsModel()!.throttle, 4);
        Assert.Equal(0.5f + PlayerInput.StartThrottle, ship.throttle, 4);
    }

    /// <summary>
    /// During a burn the model's throttle is the afterburner power of 2.2, while the ship keeps the
    /// pilot's own setting. Eight held frames would otherwise have raised that setting by 0.25.
    /// </summary>
    [Fact]
    public void Throttle_up_during_a_burn_changes_nothing()
    {
        using var host = new HeadlessHost();
        var (controls, ship) = Pilot(host);
        host.Step(Frame);
        controls.ForsageStart();
        Assert.True(ship.forsage);
        new GameObject("hold").AddComponent<HoldThrottleUp>();
        host.StepFrames(8, Frame);
        Assert.Equal(PlayerInput.StartThrottle, ship.throttle);
        Assert.Equal(2.2f, ship.GetShipPhysicsModel()!.throttle);
    }

    /// <summary>
    /// The stored value wins in both directions, even against an opposite remote one. With null
    /// nothing is written, and the remote value decides.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(null, 1, true)]
    [InlineData(null, 0, false)]
    public void Automatic_firing_follows_the_stored_choice_else_the_remote_default(int? stored, int remote, bool on)
    {
        using var host = new HeadlessHost();
        // A fresh name for each case keeps choices stored by another case or run from being
        // loaded.
        string path = Path.Combine(Path.GetTempPath(), "velthornix-prefs-" + Guid.NewGuid().ToString("N") + ".json");
        using var preferences = Preferences.Load(path);
        if (stored is int value)
        {
            preferences.SetInt(PlayerInput.AutoShootingKey, value);
        }
        // Both sources are in place before Pilot initialises the controls, so the choice can
        // already be made there.
        Preferences.Current = preferences;
        RemoteSettingsVariables.SettingsControlAutoshooting = remote;
        var (controls, _) = Pilot(host);
        Assert.Equal(on, controls.autoShooting);
    }

    /// <summary>
    /// Keeps the logged events in order for the test to read and discards errors.
    /// </summary>
    private sealed class Analytics : IAnalyticsService
    {
        public List<(string Name, IReadOnlyDictionary<string, object?>? Parameters)> Events { get; } = [];

        public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => Events.Add((name, parameters));

        public void LogError(string? condition, string? detail) { }
    }

    [Fact]
    public void A_kit_is_used_once_the_manager_spends_it_and_the_use_is_reported()
    {
        using var host = new HeadlessHost();
        var analytics = new Analytics();
        PlatformServices.Analytics = analytics;
        var (controls, ship) = Pilot(host);
        var kits = ship.gameObject.AddComponent<ConsumablesManager>();
        // Gives the newly added manager a frame to start before the first kit is asked for.
        host.Step(Frame);
        Assert.True(controls.UseConsumable((int)ConsumableType.ShieldCharge));
        Assert.NotNull(kits.GetConsumableEffect(ConsumableType.ShieldCharge));
        var use = Assert.Single(analytics.Events);
        Assert.Equal("Use consumable", use.Name);
        Assert.Equal("ShieldCharge", use.Parameters!["type"]);
        // The same kind again while it runs: refused, not reported.
        Assert.False(controls.UseConsumable((int)ConsumableType.ShieldCharge));
        Assert.Single(analytics.Events);
    }

    /// <summary>
    /// Sets the three flags before calling the controls, then asks for full throttle, a burn and a
    /// new direction; the ship must keep its starting throttle and not burn. Consumables are
    /// refused while blocked, and again once the ship is dead with blockControl lifted.
    /// </summary>
    [Fact]
    public void Blocked_controls_leave_the_ship_alone()
    {
        using var host = new HeadlessHost();
        var (controls, ship) = Pilot(host);
        controls.blockThrottle = true;
        controls.blockControl = true;
        controls.blockForsage = true;
        controls.SetThrottle(1f);
        controls.ThrottleUp();
        controls.ForsageStart();
        controls.SetDirection(System.Numerics.Vector3.UnitX);
        Assert.Equal(PlayerInput.StartThrottle, ship.throttle);
        Assert.False(ship.forsage);
        Assert.False(controls.UseConsumable(1));
        Assert.NotEqual(System.Numerics.Vector3.UnitX, ship.GetShipPhysicsModel()!.direction);
        ship.isDeath = true;
        controls.blockControl = false;
        Assert.False(controls.UseConsumable(0));
    }
}
