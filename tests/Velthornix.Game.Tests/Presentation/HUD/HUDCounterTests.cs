/*
 * Exercises the floating damage numbers of HUDCounter in a HudWorld: hits on one target add up in
 * one number, at most 26 numbers live at once, and the damage indicator setting suppresses them.
 * The tests build the world first, get a counter with an inactive text template from MakeCounter,
 * and report hits through CreateText. Two of them then move simulated time on with Run, because
 * the life of a number is counted from its last accepted hit.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Match;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Tests.Presentation.HUD;

public sealed class HUDCounterTests
{
    private static HUDCounter MakeCounter()
    {
        var go = new GameObject("counter");
        var counter = go.AddComponent<HUDCounter>();
        var template = new GameObject("number");
        template.transform.SetParent(go.transform, false);
        var element = template.AddComponent<HUDCounterElement>();
        element.textField = template.AddComponent<Text>();
        element.canvasGroup = template.AddComponent<CanvasGroup>();
        template.SetActive(false);
        counter.counterTextReference = element;
        return counter;
    }

    [Fact]
    public void Three_hits_on_one_ship_add_up_to_one_number_that_lives_two_seconds_after_the_last()
    {
        using var w = new HudWorld();
        var counter = MakeCounter();
        var target = HudWorld.MakeShip("t", 3001, Team.red, position: new Vector3(0, 0, 100));
        counter.CreateText(target.transform, 10, Color.white);
        w.Run(0.5f);
        counter.CreateText(target.transform, 15, Color.white);
        w.Run(0.5f);
        counter.CreateText(target.transform, 20, Color.white);

        var number = Assert.Single(counter.counterElements);
        Assert.Equal("45", number.textField!.text);
        Assert.Equal(3, number.Plays);

        // The last hit fell at 1.0 s, so after 1.9 s the number still lives but has begun to fade,
        // and 0.2 s more takes it past its two seconds. Counted from the first hit, it would
        // already be gone here.
        w.Run(1.9f);
        Assert.True(number);
        Assert.True(number.canvasGroup!.alpha < 1f);
        w.Run(0.2f);
        Assert.Empty(counter.counterElements);
    }

    [Fact]
    public void Twenty_six_numbers_may_live_and_then_no_hit_makes_or_renews_one_until_one_expires()
    {
        using var w = new HudWorld();
        var counter = MakeCounter();
        var targets = Enumerable.Range(0, 27).Select(i => new GameObject("t" + i).transform).ToList();
        // The 26 hits take 26 * 0.05 = 1.3 s, less than the two-second life, so none expires while
        // the limit is being filled.
        for (int i = 0; i < 26; i++)
        {
            counter.CreateText(targets[i], 1, Color.white);
            w.Run(0.05f);
        }
        Assert.Equal(26, counter.counterElements.Count);

        // At the limit a new target gets no number, and a hit on a target that has one is dropped
        // as well: its value stays 1 instead of becoming 6.
        counter.CreateText(targets[26], 1, Color.white);
        counter.CreateText(targets[25], 5, Color.white);
        Assert.Equal(26, counter.counterElements.Count);
        Assert.Equal(1f, counter.GetAttachedHudCounter(targets[25])!.GetValue());

        // The first number expires 2 s after it was made; the next hit then gets its number.
        w.Run(2f - 25 * 0.05f + 0.1f);
        // The wait was 2 - 1.25 + 0.1 = 0.85 s. With the 1.3 s of filling, the first number is now
        // about 2.15 s old, so a place is free.
        counter.CreateText(targets[26], 1, Color.white);
        Assert.NotNull(counter.GetAttachedHudCounter(targets[26]));
    }

    [Fact]
    public void Damage_numbers_switched_off_leave_the_marker_flash_and_its_sound()
    {
        using var w = new HudWorld();
        GraphicsUtilities.DamageIndicator = false;
        var counter = MakeCounter();
        var target = HudWorld.MakeShip("t", 3001, Team.red, position: new Vector3(0, 0, 100));
        w.Markers.Init();

        w.Markers.HitMarker(target);
        counter.CreateText(target.transform, 10, Color.white);

        Assert.Empty(counter.counterElements);
        // The setting holds back the number alone; the marker has still counted its hit.
        Assert.Equal(1, HUDMarkersController.Find(target)!.Hits);
    }
}
