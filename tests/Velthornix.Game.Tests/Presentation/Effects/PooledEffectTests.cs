/*
 * Follows pooled effects from spawn to return: by timer, by a direct CompleteUsing call, by an
 * animation event, and through a ship's death and fire handlers. The pool hands the same object
 * out again, so the main danger tested is a stale owner or timer returning an effect that is
 * already in its next use. Pooled and SpawnDeath give the tests a common way to recognise a
 * returned effect and to find a shown one.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Logging;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Tests.Presentation.Effects;

/// <summary>The pooled effects of "fxs" through their controller, the spawn helper and the ship's fire and death handlers.</summary>
public sealed class PooledEffectTests : IDisposable
{
    private readonly EffectsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both conditions matter: an effect merely switched off where it stood is inactive but not
    /// back under its pool container.
    /// </summary>
    private static bool Pooled(GameObject fx) => !fx.activeInHierarchy && fx.transform.parent?.name == "PoolContainer-fxs/ship-death";

    private GameObject SpawnDeath(Transform at)
    {
        // The effect is looked up by name after the spawn, and Single throws if two are shown, so
        // call this only when no other death effect is active.
        Utilities.SpawnFX("ship-death", at);
        return EngineObject.FindObjectsOfType<FXController>().Single(c => c.gameObject.name == "fxs/ship-death" && c.gameObject.activeInHierarchy).gameObject;
    }

    [Fact]
    public void A_spawned_effect_plays_goes_back_on_CompleteUsing_and_the_spawn_timer_never_returns_its_next_use()
    {
        var at = new GameObject("at").transform;
        at.position = new Vector3(0f, 0f, 50f);
        var fx = SpawnDeath(at);
        Assert.True(fx.GetComponent<ParticleSystem>()!.isPlaying);

        _world.Run(1f);
        fx.GetComponent<FXController>()!.CompleteUsing();
        Assert.True(Pooled(fx));
        fx.GetComponent<FXController>()!.CompleteUsing(); // a late second call changes nothing
        Assert.True(Pooled(fx));

        _world.Run(1f);
        var again = SpawnDeath(at);
        Assert.Same(fx, again);
        // The second use began at 2 s, so the clock now reads 5.5 s: beyond the first spawn's end
        // at 5 s, but only 3.5 s into the second.
        _world.Run(3.5f); // past the first spawn's 5 s
        Assert.True(again.activeInHierarchy, "the first spawn's timer returned the effect's second use");
        // Now 5.5 s into the second use, whose own timer has run out.
        _world.Run(2f);
        Assert.True(Pooled(again));
    }

    [Fact]
    public void The_CompleteUsing_animation_event_hands_the_effect_back()
    {
        var fx = ResourceLoader.Instance.Load("fxs/ship-death", true);
        _world.Run(EffectsWorld.Frame);
        // Dispatched by hand, so no clip has to play up to the event; the result of 1 counts the
        // receiver that took it.
        Assert.Equal(1, Velthornix.Engine.Animation.AnimationEventRegistry.Dispatch(fx, new Velthornix.Engine.Animation.AnimationEvent(0f, FXController.CompleteUsingEvent), "end"));
        Assert.True(Pooled(fx));
    }

    [Fact]
    public void A_part_that_is_no_effect_part_fails_the_load_with_its_name()
    {
        var root = new GameObject("bad-fx");
        // Kept inactive while it is put together, so the controller wakes only at SetActive(true),
        // with its part list already filled.
        root.SetActive(false);
        var part = new GameObject("not-a-part");
        part.transform.SetParent(root.transform, false);
        var controller = root.AddComponent<FXController>();
        controller.IFXObjects = [part.AddComponent<ParticleSystem>()];
        root.SetActive(true);
        // The failure reaches the test as an error entry naming the part's object and as a
        // disabled controller, not as an exception.
        Assert.Contains(_world.Log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("not-a-part", StringComparison.Ordinal));
        Assert.False(controller.enabled);
    }

    [Fact]
    public void A_death_spawns_one_effect_however_often_its_removal_arrives_and_again_after_the_respawn()
    {
        var ship = EffectsWorld.Ship(local: false);
        _world.Run(0.2f);
        int Shown() => EngineObject.FindObjectsOfType<FXController>().Count(c => c.gameObject.name == "fxs/ship-death" && c.gameObject.activeInHierarchy);

        ship.DestroyShip();
        ship.DestroyShip();
        Assert.Equal(1, Shown());
        ship.Respawn();
        _world.Run(EffectsWorld.Frame);
        ship.DestroyShip();
        // Only one frame has passed since the first death, so its effect is still showing and the
        // new one makes two.
        Assert.Equal(2, Shown());
    }

    /// <summary>
    /// Both ships draw from one pool. The first ship's fire runs out and is returned, the second
    /// ship then receives that same object, and a late switch-off on the first must leave it alone.
    /// This works only if the handler forgets its effect on return, which the null checks confirm.
    /// </summary>
    [Fact]
    public void A_second_fire_returns_the_shown_effect_first_and_a_late_fire_off_never_returns_another_ships_effect()
    {
        var a = EffectsWorld.Ship(local: false, viewId: 1001);
        var b = EffectsWorld.Ship(local: false, viewId: 1002);
        _world.Run(0.2f);
        var handlerA = a.GetComponent<FXSpaceShipFireHandler>()!;
        GameObject[] Fires(SpaceShipFighterRef s) => [.. s.Ship.GetComponentsInChildren<FXController>().Where(c => c.gameObject.name == FXSpaceShipFireHandler.ShipFire).Select(c => c.gameObject)];

        a.ForceFire(true);
        var first = handlerA.createdShipFire!;
        a.ForceFire(true);
        Assert.Single(Fires(new(a)));
        Assert.Same(first, handlerA.createdShipFire); // the returned one is the next taken

        // The extra half second, 8 frames, carries the run clearly past the return time.
        _world.Run(FXSpaceShipFireHandler.ReturnAfter + 0.5f);
        Assert.Null(handlerA.createdShipFire);
        Assert.Null(handlerA.fireProcess);
        Assert.Empty(Fires(new(a)));

        b.ForceFire(true);
        var onB = Assert.Single(Fires(new(b)));
        Assert.Same(first, onB);
        a.ForceFire(false);
        Assert.True(onB.activeInHierarchy);
        // Still being active is not enough: the effect must also remain attached to the second
        // ship.
        Assert.Same(b.transform, onB.transform.parent);
    }

    private readonly record struct SpaceShipFighterRef(Velthornix.Game.Ships.SpaceShipFighter Ship);
}
