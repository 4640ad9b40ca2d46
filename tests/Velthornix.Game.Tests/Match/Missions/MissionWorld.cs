/*
 * Builds the small world that the mission tests run in and steps it by hand. The constructor
 * starts a headless host, optionally joins an offline room, loads a localization table and
 * installs a recording HUD; tests then call Run or Frames and read what the HUD collected. The
 * localization table and the current HUD are static, so each new world replaces those of the
 * previous one. Dispose closes the network service, if there is one, before the host.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Networking;
using Velthornix.Game.Match.Missions;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Transport;

namespace Velthornix.Game.Tests.Match.Missions;

/// <summary>A headless world in an offline room (this client is the master), with a piloted ship and a recording HUD; frames of 1/16 s.</summary>
internal sealed class MissionWorld : IDisposable
{
    /// <summary>
    /// A power of two, so adding up frame times gives exact values and 16 frames make exactly one
    /// second.
    /// </summary>
    public const float Frame = 0.0625f;

    public MissionWorld(bool room = true)
    {
        Host = new HeadlessHost();
        Host.Step(0f);
        if (room)
        {
            Service = NetworkService.Install(Host.World, new InMemoryNetwork().CreateClientTransport());
            Service.offlineMode = true;
            Service.CreateRoom(null, new RoomOptions { MaxPlayers = 1, IsVisible = false });
            // Joining takes some frames even offline. The wait is limited to 50 of them, about 3.1
            // s, after which the test fails here and not later with a misleading result.
            Assert.True(Host.StepUntil(() => Service.inRoom, 50, Frame));
        }
        // Terms translate to themselves, so tests read the terms.
        LocalizationManager.Package.LoadTables(
            "{\"English\":{" + string.Join(",", Terms.Select(t => "\"" + t + "\":\"" + t + "\"")) + "}}");
        Hud = new RecordingHud(this);
        MissionHud.Current = Hud;
    }

    /// <summary>
    /// The names are put into the JSON without escaping, so they must not contain quotes or
    /// backslashes.
    /// </summary>
    private static readonly string[] Terms =
        ["mission-list-updated", "mission-complete", "mission-failed", "mission-too-short", "mission-not-started", "exit-from-hyperspace-after"];

    public HeadlessHost Host { get; }

    /// <summary>
    /// Null when the world was built without a room.
    /// </summary>
    public NetworkService? Service { get; }

    public RecordingHud Hud { get; }

    public float Now => Host.World.Time.time;

    /// <summary>
    /// The ship needs its physical model assigned before the controls are initialised with it. A
    /// PlayerInput that is bound to a ship is what marks it as the local player's.
    /// </summary>
    public static (SpaceShipFighter Ship, PlayerInput Controls) Pilot(string name = "player")
    {
        var go = new GameObject(name);
        var ship = go.AddComponent<SpaceShipFighter>();
        var model = go.AddComponent<SpaceShipPhysicalBasedModel>();
        ship.spaceShipPhysicalBasedModel = model;
        var controls = go.AddComponent<PlayerInput>();
        controls.Init(ship);
        return (ship, controls);
    }

    /// <summary>
    /// Rounds to whole frames: 0.25 s is 4 frames, while 0.1 s is 1.6 and becomes 2, or 0.125 s.
    /// </summary>
    public void Run(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    public void Frames(int n) => Host.StepFrames(n, Frame);

    public void Dispose()
    {
        Service?.Dispose();
        Host.Dispose();
    }

    /// <summary>Records what missions show, with the world time.</summary>
    internal sealed class RecordingHud(MissionWorld world) : IMissionHud
    {
        public List<(float Time, string Header, string Second)> Messages { get; } = [];

        public List<(float Time, string Call)> Calls { get; } = [];

        /// <summary>
        /// The third text is dropped, so tests cannot check it.
        /// </summary>
        public void ShowCombatMessage(string header, string second, string third) => Messages.Add((world.Now, header, second));

        public void HideCombatMessage() => Calls.Add((world.Now, "hide-message"));

        /// <summary>
        /// The flag is appended as .NET prints it, so an entry reads "warp True" or "warp False".
        /// </summary>
        public void SetWarp(bool enable) => Calls.Add((world.Now, "warp " + enable));

        public void CreateWarpMessage(bool show) => Calls.Add((world.Now, "warp-message " + show));

        public void Warpin() => Calls.Add((world.Now, "warpin"));

        public void Warpout() => Calls.Add((world.Now, "warpout"));

        public void RecoveryCameras() => Calls.Add((world.Now, "cameras"));

        public void HideCombatControls() => Calls.Add((world.Now, "hide-controls"));
    }
}
