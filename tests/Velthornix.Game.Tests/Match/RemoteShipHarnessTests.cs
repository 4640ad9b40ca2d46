using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Match;
using Velthornix.Game.Menus;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Client;

namespace Velthornix.Game.Tests.Match;

/// <summary>
/// Two pilots in one shipped battle against the local services: every ship is, on the other client, a copy with its
/// owner's figures (module effects once), typed and among the battle's ships; a copy's marker shows full bars and
/// follows a hit; a killing hit may set the ship alight, the fire ends with the death and goes out on every copy; the
/// victim's death camera frames the killer's copy; a start asked for in the room fails without the "not connected" line.
/// </summary>
public sealed class RemoteShipHarnessTests
{
    /// <summary>The figures a ship takes from its records and its modules.</summary>
    private sealed record Figures(
        float Hull, float Shield, float Recovery, float ShieldFactor, float HullFactor, float Fuel, float Consumption, float Regeneration,
        float FireResist, float Mass, int WeaponSlots, int SubsystemSlots, float Engine, float Pitch, float Yaw, float Roll,
        float MaxPitch, float MaxYaw, float MaxRoll, float ForsagePower, float ForsageTime)
    {
        public static Figures Of(SpaceShipFighter s)
        {
            var m = s.GetShipPhysicsModel()!;
            return new(s.hullArmor, s.shieldCapacity, s.shieldRecoveryValue, s.shieldDamageFactor, s.hullArmorDamageFactor, s.forsageFuel,
                s.fuelConsumption, s.fuelRegeneration, s.onBoardFireResist, s.mass, s.weaponSlots, s.subsystemSlots, m.engiePower, m.pitch,
                m.yaw, m.roll, m.maxPitch, m.maxYaw, m.maxRoll, m.forsagePower, m.forsageTime);
        }
    }

    private sealed record ShipView(int Id, bool Mine, bool Built, Figures Figures, bool Passive, bool Typed, bool InRoster);

    [Fact]
    public async Task Copies_carry_their_owners_figures_show_them_on_the_markers_and_a_remote_killer_is_framed()
    {
        await using var h = await GameHarness.StartAsync();
        var first = h.AddClient();
        var second = h.AddClient();
        HarnessClient[] pilots = [first, second];
        h.ReachHangar("the pilots reach the hangar", pilots);
        h.Eventually("the room service and the battle server are connected", () =>
            pilots.All(c => c.Network.connectionState == ClientState.ConnectedToMaster && c.Read(() => BattlesClient.Instance is { Connected: true })));
        foreach (var c in pilots)
        {
            // From 8000 experience pilots of one rank share a visible room.
            h.SetPilot(c, 8000);
            h.RefreshProfile($"{c.Name} holds 8000 experience", c);
            c.Run(() =>
            {
                RemoteSettingsVariables.GameplayTeamPointsToWin = 100;
                RemoteSettingsVariables.GameplayBotsCount = 2;
            });
        }

        first.Run(() => UIGameSearchWindow.Instance!.Search());
        h.Eventually("the first pilot's round starts", () => first.Read(() => PhotonNetworkBehaviour.Instance is { mGameIsStarted: true }), detail: first.Describe);
        second.Run(() => UIGameSearchWindow.Instance!.Search());
        h.Eventually("both pilots fly in one round", () => pilots.All(c => c.Read(() =>
                SceneManager.GetActiveScene().name == Utilities.GAMEPLAY_SCENE
                && PhotonNetworkBehaviour.Instance is { mGameIsStarted: true } && SpaceShipNetworkBehaviour.Local is { } local && local))
            && first.Read(() => first.Network.room!.Name) == second.Read(() => second.Network.room!.Name),
            detail: () => string.Join("; ", pilots.Select(c => c.Describe())));
        var master = first.Read(() => first.Network.isMasterClient) ? first : second;
        var other = master == first ? second : first;
        h.Eventually("the master's bots are up", () => master.Read(() => SpaceShipNetworkBehaviour.AllShips.Count(s => s && s.IsBotUnderMyControl())) > 0);
        Calm(master);

        // Every ship on both clients, once each client has built every loadout.
        Dictionary<HarnessClient, List<ShipView>> views = [];
        h.Eventually("each client holds every ship with its loadout built", () =>
        {
            Calm(master);
            foreach (var c in pilots)
            {
                views[c] = c.Read(Ships);
            }
            return views.Values.All(v => v.Count == views[master].Count && v.All(s => s.Built))
                && views[master].Select(s => s.Id).Order().SequenceEqual(views[other].Select(s => s.Id).Order());
        }, detail: () => string.Join("; ", views.Select(v => $"{v.Key.Name}: {v.Value.Count} ships, {v.Value.Count(s => !s.Built)} unbuilt")));
        var copies = pilots.SelectMany(c => views[c].Where(s => !s.Mine).Select(copy => (Client: c, Copy: copy,
            Owner: views[c == master ? other : master].Single(s => s.Id == copy.Id)))).ToList();
        h.Check("every copy has its owner's figures, module effects applied once", () => copies.All(p => p.Owner.Mine && p.Copy.Figures == p.Owner.Figures),
            () => string.Join("\n", copies.Where(p => p.Copy.Figures != p.Owner.Figures).Select(p => $"{p.Client.Name} {p.Copy.Id}: {p.Copy.Figures} vs {p.Owner.Figures}")));
        h.Check("some copies carry passive subsystems, so their effects are part of the comparison", () => copies.Any(p => p.Owner.Passive));
        h.Check("every copy is a networked ship among the battle's ships", () => copies.All(p => p.Copy.Typed && p.Copy.InRoster));

        h.Check("each pilot's camera follows its ship in the ship's own views, from the default one", () => pilots.All(c => c.Read(() =>
            PlayerCameraController.Instance is { } camera && SpaceShipNetworkBehaviour.Local!.GetOwner()!.GetCameraViewModes() is { Count: > 0 } modes
            && camera.cameraViewModes.SequenceEqual(modes) && camera.currentViewMode == modes[0] && modes[0].isDefault)));

        // The killer is the master's own ship, a copy on the victim's client.
        int killer = master.Read(() => SpaceShipNetworkBehaviour.Local!.GetNetworkId());
        int victim = other.Read(() => SpaceShipNetworkBehaviour.Local!.GetNetworkId());
        h.Until("the killer's marker on the victim's client shows full hull and shield", () => other.Read(() => Bars(killer)) == (1f, 1f), 100,
            () => $"{other.Read(() => Bars(killer))}");
        master.Run(() =>
        {
            var own = SpaceShipNetworkBehaviour.Local!.GetOwner()!;
            own.ApplyDamage(new AttackArgs(MathF.Floor(own.shieldCapacity * 0.4f), Vector3.Zero, Vector3.UnitZ, killer, victim));
        });
        h.Eventually("the copy's shield bar drops with the hit, its hull bar stays full", () =>
        {
            Calm(master);
            var (hull, shield) = other.Read(() => Bars(killer));
            return hull == 1f && shield < 0.9f;
        }, detail: () => $"{other.Read(() => Bars(killer))}");

        // A killing hit on the victim, decided on its own client, with no fire resistance: it sets the ship alight.
        var fireOnVictimCopy = new List<bool>();
        master.Run(() => Ship(victim)!.FireOnBoardEvent += fireOnVictimCopy.Add);
        other.Run(() =>
        {
            var own = SpaceShipNetworkBehaviour.Local!.GetOwner()!;
            own.onBoardFireResist = 0f;
            own.currentShieldCapacity = 0f;
            own.currentHullArmor = 1f;
            own.ApplyDamage(new AttackArgs(10f, Vector3.Zero, Vector3.UnitZ, victim, killer));
            Assert.True(own.isDeath && own.isFireOnBoard);
        });
        h.Eventually("the victim's death camera frames the killer's copy", () => other.Read(() =>
        {
            var camera = DeathCamera();
            var copy = Ship(killer);
            return camera is not null && copy is not null && camera.attacker == copy.transform && camera.hhCam!.Target == copy.transform;
        }));
        // Longer than any fire: a fire routine still running would end by itself and tell the copies once more.
        h.Steps.Run(11f);
        h.Check("the copy saw the fire start and go out with the destruction, once", () => fireOnVictimCopy.SequenceEqual([true, false]),
            () => string.Join(", ", fireOnVictimCopy));

        // Still in the room, a start fails at once, and not as a client that is not connected.
        var answers = new List<bool>();
        other.Run(() =>
        {
            using var log = new WorldLogSink();
            PhotonNetworkConnector.Instance.StartOnlineGame(answers.Add);
            Assert.DoesNotContain(log.Entries, e => e.Text.Contains("Isnt connected!", StringComparison.Ordinal));
        });
        h.Check("the start in the room is answered false and the pilot stays in its battle", () => answers.SequenceEqual([false])
            && other.Read(() => other.Network.inRoom ? other.Network.room!.Name : null) == master.Read(() => master.Network.room!.Name));
    }

    // The bots' pilots stay off, so no bot's fire takes part in what the test decides.
    private static void Calm(HarnessClient master) => master.Run(() =>
    {
        foreach (var ship in SpaceShipNetworkBehaviour.AllShips)
        {
            if (ship && ship.IsBotUnderMyControl() && ship.ai)
            {
                ship.ai!.enabled = false;
                ship.ai = null;
            }
        }
    });

    private static List<ShipView> Ships() => SpaceShipNetworkBehaviour.AllShips
        .Where(s => s && s.GetOwner() is { } o && o)
        .Select(s =>
        {
            var ship = s.GetOwner()!;
            bool passive = ship.subsystems.Any(m => m is ShieldExtender or HullOptimization or EngineInjector or ThrustersInjector or AfterburnerInjector or ShieldRecharger);
            return new ShipView(s.GetNetworkId(), s.photonView!.isMine, ship.weapons.Any(w => w), Figures.Of(ship), passive,
                ship.objectType == ResourceBuildManager.BuildType.network, BattleShipRoster.Current.Ships.Contains(ship));
        }).ToList();

    private static SpaceShipFighter? Ship(int viewId) => PhotonUtilities.FindLocalObject(viewId)?.GetOwner();

    private static (float Hull, float Shield) Bars(int viewId)
    {
        var ship = Ship(viewId);
        var marker = HUDMarkersController.markers.Values.FirstOrDefault(m => m && ship is not null && m.target == ship);
        return marker is null ? (-1f, -1f) : (marker.m_health!.fillAmount, marker.m_shield!.fillAmount);
    }

    private static HandheldCameraController? DeathCamera() =>
        EngineObject.FindObjectsOfType<HandheldCameraController>(includeInactive: true).FirstOrDefault(c => c && c.attacker != null);
}
