/*
 * Loads the menu scene in a headless world and checks, mostly by reading fields, that the
 * outfitting window and its panels are wired together. The single test prepares screen size,
 * resources, texts and catalogue, then loads the scene and steps a few frames before looking
 * anything up. From the window, list, item panel and overview it follows references down to
 * templates, gauges, buttons and animators. The checks share the same live objects and run in
 * sequence, so the first failing one ends the test.
 */
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Hangar.Outfitting;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Tests.Hangar.Outfitting;

// The outfitting panels as the shipped hangar scene holds them, built from the shipped bundles.
public sealed class ShippedPanelsTests
{
    /// <summary>
    /// The window is never opened and nothing is clicked: listener counts stand in for pressing the
    /// buttons, and only the ship entry's texts are changed, to measure its layout.
    /// </summary>
    [Fact]
    public void The_shipped_hangar_holds_the_panels_with_every_reference_set_and_bound_to_the_window()
    {
        using var host = new HeadlessHost();
        GameLayers.Apply(host.World);
        // The screen and the UI system are given the same size, since the rectangles measured
        // further down come from the layout.
        Screen.SetSize(host.World, 1920, 1080);
        UISystem.For(host.World).ScreenSize = new Vector2(1920f, 1080f);
        ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
        LocalizationContent.Load();
        BackendManager.LoadStartupCatalogue(null, "");
        GameScenes.RegisterAll();
        SceneManager.LoadScene(Utilities.MENU_SCENE);
        // Three frames of 0.02 s give the loaded scene 0.06 s of world time before its objects are
        // read.
        host.StepFrames(3, 0.02f);

        // Assert.Single returns the one match and fails on none or on two; inactive objects are
        // included because the panels may be hidden while the window is closed.
        var window = Assert.Single(EngineObject.FindObjectsOfType<UIOutfitting>(includeInactive: true));
        var list = Assert.Single(EngineObject.FindObjectsOfType<UIItemsList>(includeInactive: true));
        var info = Assert.Single(EngineObject.FindObjectsOfType<UIItemInfo>(includeInactive: true));
        var overview = Assert.Single(EngineObject.FindObjectsOfType<UIScreenModules>(includeInactive: true));
        Assert.Same(window, list.uiOutfitting);
        Assert.Same(window, info.uiOutfitting);
        Assert.Equal([window, window, window], new[] { overview.ship!.uiOutfitting, overview.subsystems!.uiOutfitting, overview.weaponLabel!.uiOutfitting });
        // Both rows are of one type, so this flag is what tells the subsystem row from the weapon
        // row.
        Assert.Equal((false, true), (overview.subsystems.isWeapon, overview.weaponLabel.isWeapon));

        // The list: a masked, vertical scroll view whose content holds the entries and, last, the new-slot entry.
        var scroll = list.container!.transform.parent!.gameObject.GetComponent<ScrollRect>()!;
        Assert.Same(list.container, scroll.content);
        Assert.NotNull(scroll.viewport!.gameObject.GetComponent<Mask>());
        Assert.False(scroll.horizontal);
        // Sharing the scroll content as parent makes the new-slot entry scroll along with the
        // others.
        Assert.Same(list.container.transform, list.buyNewSlot!.transform.parent);
        Assert.True(list.buyNewSlot.GetComponentInChildren<Button>(includeInactive: true)!.onClick.ListenerCount > 0);
        foreach (UIItemButton template in (UIItemButton[])[list.itemButtonTemplate!, list.shipButtonTemplate!])
        {
            // Assert.All reports each failing item with its index, so index 2 here means mainLabel
            // is missing.
            Assert.All(new object?[] { template.selector, template.selectorLabel, template.mainLabel, template.icon, template.lockIcon, template.rankLabel, template.additionalInfoLabel }, Assert.NotNull);
            Assert.NotNull(template.GetComponent<Button>());
        }
        Assert.NotNull(list.shipButtonTemplate!.subtextLabel);

        // A ship's entry: its name, its class and the selector each hold their line in their own band of the row, so
        // the class line touches neither the name above nor the selector below.
        var shipEntry = list.shipButtonTemplate;
        shipEntry.mainLabel!.text = "UBK-1A-V3-MK1";
        shipEntry.subtextLabel!.text = "INTERCEPTOR";
        shipEntry.selectorLabel!.text = "SELECTED";
        var bands = new[] { shipEntry.mainLabel, shipEntry.subtextLabel, shipEntry.selectorLabel };
        var entryRect = RectTransform.Of(shipEntry.gameObject).GetWorldRect();
        foreach (var (band, i) in bands.Select((b, i) => (b, i)))
        {
            // Exactly one line is wanted: two would mean the text wrapped, none that nothing is
            // shown.
            Assert.True(band.GetShownLines().Count == 1, $"{band.text} shows {band.GetShownLines().Count} lines");
            var r = band.rectTransform.GetWorldRect();
            // Only the vertical extent is compared, with 0.01 of slack for rounding: with the
            // row's bottom at 100, a band at 99.995 passes and one at 99.98 fails.
            Assert.True(r.yMin >= entryRect.yMin - 0.01f && r.yMax <= entryRect.yMax + 0.01f, $"{band.text} leaves its row");
            // Skipping i + 1 bands compares each pair once: 0-1, 0-2, then 1-2.
            foreach (var other in bands.Skip(i + 1))
            {
                Assert.False(r.Overlaps(other.rectTransform.GetWorldRect()), $"{band.text} overlaps {other.text}");
            }
        }

        // The panel: every field the panel writes, the three groups of nine gauges with their parts, the toggles.
        Assert.All(new object?[]
        {
            info.rectResizer, info.industyIcon, info.rankLabel, info.shipNameLabel, info.shipSubNameLabel, info.moudleNameLabel,
            info.itemDescriptionLabel, info.sizeClassLabel, info.standingValue, info.standingIcon, info.detailedInfoButton,
            info.detailedShipsetInfoButton, info.viewerButton, info.configureShipsetButton, info.applyButton, info.sellButton,
            info.buyButton, info.crButton, info.cryButton, info.standingButton, info.toggles, info.canvasGroup,
        }, Assert.NotNull);
        Assert.NotNull(info.itemDescriptionLabel!.GetComponent<Velthornix.Game.Shell.UI.UIObject>()!.canvasGroup);
        foreach (GaugeGroup group in (GaugeGroup[])[info.shipsetInfo!, info.shipInfo!, info.moduleInfo!])
        {
            // The count comes first because Assert.All passes on an empty array, which would let a
            // group without gauges through.
            Assert.Equal(9, group.radialsInfo.Length);
            Assert.All(group.radialsInfo, g => Assert.All(new object?[] { g.mainLabel, g.valueLabel, g.percentValueLabel, g.radialMarker }, Assert.NotNull));
            Assert.NotNull(group.canvasGroup);
        }
        foreach (GameObject control in (GameObject[])[info.viewerButton!, info.configureShipsetButton!, info.applyButton!, info.buyButton!, info.sellButton!, info.detailedInfoButton!, info.detailedShipsetInfoButton!])
        {
            // The message carries the control's name, as all seven buttons fail on this same line.
            Assert.True(control.GetComponent<Button>()!.onClick.ListenerCount > 0, control.name + " is not bound");
        }
        var toggles = info.toggles!;
        Assert.Same(info, toggles.itemInfo);
        foreach (var animator in (Animator[])[toggles.itemButton!, toggles.shipsetButton!])
        {
            // The states are looked up by name on layer 0, so renaming one in the animator's
            // controller fails here.
            Assert.True(animator.HasState(0, "Normal") && animator.HasState(0, "Pressed"));
        }

        // The overview: the ship label's button opens the ship shop; each row copies its slot template.
        Assert.True(overview.ship.GetComponent<Button>()!.onClick.ListenerCount > 0);
        Assert.All(new object?[] { overview.ship._label, overview.ship._rankLabel, overview.ship._icon, overview.outfitStatusText }, Assert.NotNull);
        foreach (var row in (UIScreenModuleLabel[])[overview.subsystems, overview.weaponLabel])
        {
            Assert.NotNull(row.container);
            Assert.All(new object?[] { row.buttonTemplate, row.buttonTemplate!.label, row.buttonTemplate.rankLabel, row.buttonTemplate.icon, row.modulesCount }, Assert.NotNull);
        }
    }
}
