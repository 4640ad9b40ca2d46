using System.Numerics;
using Velthornix.Content.Sources;
using Velthornix.Content.Weapons;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Networking;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;
using Velthornix.Game.Tests.Backend;
using Velthornix.Rooms;

namespace Velthornix.Game.Tests.Ships;

/// <summary>
/// The client that decides hits on a ship takes from another client only what the attacker's weapons can do, by the
/// shipped catalogue and charges: P2's ship fitted with one weapon hits P1's ship (P1 decides its hits) at the weapon's
/// reach and cadence, from twice its reach, and three times as fast.
/// </summary>
public sealed class HitBoundsTests
{
    private static readonly Lazy<byte[]> s_charges = new(() =>
    {
        var writer = new BundleWriter();
        new ChargesBundle().AddAssets(writer, ContentSources.Embedded);
        return writer.ToBytes();
    });

    public static TheoryData<string> Weapons()
    {
        var data = ShipsetHost.ShippedCatalogue();
        var projectiles = data.projectiles!.Select(p => p._id).ToHashSet();
        var rows = new TheoryData<string>();
        foreach (var module in data.modules!.Where(m => m.isWeapon && projectiles.Contains(m.moduleDetailId)))
        {
            rows.Add(module.name!);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Hits_within_the_weapons_reach_and_cadence_are_taken_and_others_refused(string weapon)
    {
        using var room = new BattleRoom(2);
        var (p1, p2) = (room.Master, room.Clients[1]);
        foreach (var c in room.Clients)
        {
            c.In(() => RemoteSettingsVariables.GameplayBotsCount = 0);
        }
        room.EnterBattle(p1);
        room.Worlds.Frames(2);
        room.EnterBattle(p2);
        int victim = BattleRoom.LocalId(p1);
        int attacker = BattleRoom.LocalId(p2);
        room.Worlds.Until("both ships are up on both clients", () => room.Clients.All(c => BattleRoom.Adapter(c, victim) is { } v && v.GetOwner() is { } a && a
            && BattleRoom.Adapter(c, attacker) is { } w && w.GetOwner() is { } b && b));

        // Both clients hold the shipped catalogue and charges; P2's ship carries the one weapon.
        string moduleId = "";
        foreach (var c in room.Clients)
        {
            c.In(() =>
            {
                BackendManager.LoadLocalFullGameData(ShipsetHost.ShippedCatalogue());
                ShellContent.builtinResources!.Add(WeaponCatalogue.ChargesBundle, s_charges.Value);
                moduleId = BackendManager.GetWeaponModules().Single(m => m.name == weapon)._id!;
            });
        }
        p2.In(() => Network.SetRoomProperties(Enumerable.Range(0, BattleRoomKeys.LoadoutSlots).ToDictionary(
            slot => BattleRoomKeys.LoadoutKey(BattleRoomKeys.Weapons, attacker, slot), slot => (object?)(slot == 0 ? moduleId : ""))));
        room.Worlds.Until("P1 sees P2's loadout", () => p1.In(() => PhotonNetworkPlayerPropertiesExtensions.GetShipSet(attacker).weapons![0]) == moduleId);
        var figures = p1.In(() => WeaponHitBounds.Of(moduleId))!.Value;
        var record = p1.In(() => BackendManager.GetProjectile(BackendManager.GetModule(moduleId).moduleDetailId));
        Assert.True(float.IsFinite(figures.Reach), $"{weapon} has no reach from its charge");
        short damage = (short)Math.Truncate(Math.Max(record.damageMin, record.damageMax));

        var taken = 0;
        p1.In(() =>
        {
            var ship = BattleRoom.Adapter(p1, victim)!.GetOwner()!;
            // No fire on board: its ticks would count as the attacker's hits.
            ship.onBoardFireResist = 1f;
            ship.DamageTakenEvent += (_, _, args) => taken += args.attacker == attacker && args.damage == damage ? 1 : 0;
        });

        // How many of the volley's hits were taken, and how many sent.
        (int Taken, int Sent, float Seconds) Volley(float distance, float interval, float seconds)
        {
            Place(room, p1, p2, victim, attacker, distance);
            int before = taken;
            float start = p1.In(() => Velthornix.Engine.Timing.Time.unscaledTime);
            int sent = 0;
            for (float t = 0f; t < seconds; t += interval)
            {
                p1.In(() =>
                {
                    // P1's ship stays up through the volley: only whether each hit is taken matters here.
                    var ship = BattleRoom.Adapter(p1, victim)!.GetOwner()!;
                    ship.currentHullArmor = 1e9f;
                });
                p2.In(() => BattleRoom.Adapter(p2, attacker)!.CmdDamage(new AttackArgs(damage, Vector3.Zero, Vector3.UnitX, victim, attacker)));
                sent++;
                room.Worlds.Run(interval);
            }
            room.Worlds.Run(0.2f);
            return (taken - before, sent, p1.In(() => Velthornix.Engine.Timing.Time.unscaledTime) - start);
        }

        float cadence = (float)Math.Max(record.tempOfFire, WeaponHitBounds.ShortestShotInterval);
        var honest = Volley(figures.Reach * 0.97f, cadence, 4f);
        Assert.True(honest.Taken == honest.Sent, $"{weapon}: {honest.Sent - honest.Taken} of {honest.Sent} honest hits at its reach and cadence were refused");
        Assert.True(Volley(figures.Reach * 2f, cadence, 1f).Taken == 0, $"{weapon}: hits from twice its reach were taken");
        var fast = Volley(figures.Reach / 2f, cadence / 3f, 4f);
        Assert.True(fast.Taken < fast.Sent, $"{weapon}: all {fast.Sent} hits at three times its cadence were taken");
        // What was taken stays within a second's budget and the rate over the volley, with the margin.
        float allowed = figures.DamagePerSecond * WeaponHitBounds.RateMargin * (1f + fast.Seconds) + figures.LargestHit;
        Assert.True(fast.Taken * damage <= allowed, $"{weapon}: {fast.Taken} fast hits ({fast.Taken * damage} damage) were taken in {fast.Seconds} s, over {allowed}");
    }

    /// <summary>Puts P2's ship <paramref name="distance"/> units from P1's along x and waits until P1's copy of it is there.</summary>
    private static void Place(BattleRoom room, RoomWorld p1, RoomWorld p2, int victim, int attacker, float distance)
    {
        var at = p1.In(() => BattleRoom.Adapter(p1, victim)!.transform.position) + new Vector3(distance, 0f, 0f);
        p2.In(() =>
        {
            var ship = BattleRoom.Adapter(p2, attacker)!.GetOwner()!;
            ship.transform.position = at;
            if (ship.GetRigidbody() is { } body && body)
            {
                body.position = at;
                body.velocity = Vector3.Zero;
            }
        });
        room.Worlds.Until($"P1 sees P2's ship {distance:0} units away", () =>
            Vector3.Distance(p1.In(() => BattleRoom.Adapter(p1, attacker)!.transform.position), at) < 5f);
    }
}
