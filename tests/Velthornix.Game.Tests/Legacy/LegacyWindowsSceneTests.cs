/*
 * Drives the three-frames-old scene that LegacyWorld loads, reaching its parts through static
 * instances such as HangarUIManager.Instance. Controls are pressed by invoking their onClick
 * event, after which the headless world is stepped until the animation, fade or stand delay in
 * question is over; only then is the result asserted. Checks made without a step in between cover
 * what a press does at once. The window tests use question and message texts as evidence that a
 * press reached its operation. Each test owns its world and disposes it, so order between tests
 * carries no state in the profile.
 */
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Legacy;
using Velthornix.Game.Scenes.Legacy;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>The shipped scene "legacy-windows" from the shipped bundles: what it places and how its controls and stand answer.</summary>
public sealed class LegacyWindowsSceneTests
{
    /// <summary>
    /// The constructor has already stepped three frames of 0.02 s when this returns, so first-frame
    /// work is done. The caller must dispose the result, which also restores the thread's culture.
    /// </summary>
    private static LegacyWorld Scene() => new(sceneName: LegacyWindowsSceneBuilder.SceneName);

    private static HangarUIManager Set => HangarUIManager.Instance!;

    /// <summary>
    /// The search includes inactive objects, so a control inside a closed window is found too.
    /// Single throws when the name is missing or occurs twice under the given component, which
    /// makes a duplicate name a test failure.
    /// </summary>
    private static Button Control(Component under, string name) =>
        under.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == name);

    /// <summary>
    /// Both conditions must hold, and the alpha must be exactly 1, so a window still fading counts
    /// as not shown. Callers therefore run past the window animation before asking.
    /// </summary>
    private static bool Shown(UIWindowOld2 window) =>
        window.transform.Find("Body")!.gameObject.activeSelf && window.GetComponent<CanvasGroup>()!.alpha == 1f;

    [Fact]
    public void The_shipped_scene_sets_every_window_with_its_animator_and_close_control_and_the_overlays_the_manager_uses()
    {
        using var w = Scene();
        Assert.NotNull(HangarUIManager.Instance);
        var windows = new (string Name, UIWindowOld2? Window)[]
        {
            ("shipyard", Set.uIShipyardWindow), ("outfitting", Set.uIOutfittingWindow), ("modules", Set.uIModulesWindow),
            ("module", Set.uIModuleWindow), ("submit", Set.uISubmitWindow), ("info", UIInfoWindow.Instance),
        };
        foreach (var (name, window) in windows)
        {
            // The null test covers a reference that was never set; the second operand asks the
            // engine object's own bool conversion.
            Assert.True(window is not null && window, $"the {name} window is not set");
            Assert.Same(window!.GetComponent<Animator>(), window.anim);
            Assert.True(window.anim!.HasState(0, NamedStateAnimators.Open) && window.anim.HasState(0, NamedStateAnimators.Close), $"the {name} window lacks its states");
            Assert.False(Shown(window), $"the {name} window shows before it is opened");

            // Its own control closes it.
            window.Open();
            // The extra 0.1 s is five frames beyond the animation, so the final alpha has been
            // written before Shown compares it exactly.
            w.Run(NamedStateAnimators.WindowLength + 0.1f);
            Assert.True(Shown(window), $"the {name} window did not open");
            // The closing control differs by window: the info window has OkButton, the submit
            // window CancelButton, and the other four Close.
            var close = name is "info" ? "OkButton" : name is "submit" ? "CancelButton" : "Close";
            Control(window, close).onClick.Invoke();
            w.Run(NamedStateAnimators.WindowLength + 0.1f);
            Assert.False(Shown(window), $"the {name} window's {close} did not close it");
        }
        Assert.NotNull(Set.uIShipList);
        Assert.NotNull(Set.uIPlayerStatistic);
        Assert.All(new Component?[] { Set.uIPlayerStatistic!.rank, Set.uIPlayerStatistic.playerName, Set.uIPlayerStatistic.credits, Set.uIPlayerStatistic.crystallit,
            Set.uIPlayerStatistic.playerOnline, Set.uIPlayerStatistic.battlesOnline }, l => Assert.True(l is not null && l));
        Set.UpdateUIPlayerInfo();
        // 40000 is the credit balance LegacyWorld gives the profile. Contains leaves room for
        // other text around the number.
        Assert.Contains("40000", Set.uIPlayerStatistic.credits!.currentText!.text, StringComparison.Ordinal);

        var fade = SceneFadeInOut.Instance!;
        Assert.Equal(1.5f, fade.fadeLength);
        Assert.False(fade.fadeTexture!.enabled, "the fade image is on at rest");
        var loader = UILoader.Instance!;
        Assert.True(loader.loaderAnimator!.HasState(0, UILoader.ShowState) && loader.loaderAnimator.HasState(0, UILoader.HideState));
        Assert.NotNull(loader.loaderLabel);

        // The loader through the manager: in with the text, away again with the fade image off.
        Set.HangarLoader();
        w.Run(0.5f);
        Assert.True(loader.transform.Find("Body")!.gameObject.activeSelf);
        Assert.Equal(LegacyText.T("hangar-loader-process"), loader.loaderLabel!.text);
        Set.HideLoader();
        // With the fade length of 1.5 s asserted above, this runs two seconds, enough for the
        // loader to leave and the fade image to switch itself off.
        w.Run(fade.fadeLength + 0.5f);
        Assert.False(loader.transform.Find("Body")!.gameObject.activeSelf);
        Assert.False(fade.fadeTexture.enabled);
        // The manager and loader calls above have all worked without a main menu controller in the
        // scene.
        Assert.Null(UIMainMenuController.Instance);
    }

    [Fact]
    public void The_ship_list_the_slot_panel_and_the_stand_show_the_current_shipset_from_the_first_frames()
    {
        using var w = Scene();
        var shipset = w.Users.GetCurrentShipSet()!;
        var list = Set.uIShipList!;
        // The profile holds one shipset, so exactly one button is expected; Assert.Single also
        // returns it for the checks that follow.
        var button = Assert.Single(list.userShipButtons);
        Assert.Equal(shipset._id, button.buttonParams[0]);
        Assert.Contains(Utilities.ItemNameToLocalizedName(BackendManager.GetShip(shipset.shipId).name ?? ""),
            button.GetComponentInChildren<Text>()!.text, StringComparison.Ordinal);
        var container = list.myShipsContainer!;
        // The new-slot button shares the container with the ship buttons and must come last among
        // its children, after the pilot's own ships.
        Assert.Same(list.addNewSlotButton!.transform, container.GetChild(container.childCount - 1));

        // The slot panel heard the stand manager's first announcement: it was subscribed before it.
        string summary = Set.GetComponentInParent<Canvas>()!.GetComponentInChildren<UIShipSummary>(true)!.shipSummary!.text;
        Assert.Equal(UIShipSummary.Describe(shipset), summary);
        Assert.Contains(LegacyText.T("slot").ToUpperInvariant() + " 1", summary, StringComparison.Ordinal);

        // The stand glue put the ship up without an old menu, and the manager holds it.
        w.Run(HangarShipManager.ShipUpdateDelay + 0.2f);
        var stand = EngineObject.FindObjectsOfType<OldHangarStand>().Single().stand!;
        Assert.NotNull(stand.loadedShip);
        Assert.Same(stand.loadedShip, OldHangarManager.Instance!.currentShip);
        Assert.Same(stand.shipMountingPoint, stand.loadedShip!.transform.parent);

        // The manager empties the stand and announces again: the glue builds the current shipset anew.
        var before = stand.loadedShip;
        OldHangarManager.Instance.UpdateShipInContainer();
        w.Run(HangarShipManager.ShipUpdateDelay + 0.2f);
        Assert.NotNull(stand.loadedShip);
        Assert.NotSame(before, stand.loadedShip);
        Assert.Same(stand.loadedShip, OldHangarManager.Instance.currentShip);

        // Rebuilt, and within the stand's second an empty slot becomes current: the manager already holds the new
        // build, so it takes it off and the stand stays empty.
        OldHangarManager.Instance.UpdateShipInContainer();
        w.Run(0.2f);
        // The placeholder ship is looked up in the full catalogue because LegacyWorld.Ships()
        // filters it out. A shipset around it stands for a slot without a ship.
        var empty = new HttpShipset(BackendManager.GetAllShips().First(s => s.name == CatalogueNames.EmptyShip)) { _id = "set-2" };
        w.Users.userInfo.shipSets = [shipset, empty];
        // The list is replaced first and the id then names an entry in it; both must be in place
        // before the next announcement, which makes the stand look up the current shipset.
        w.Users.userInfo.currentShipSetId = empty._id;
        OldHangarManager.Instance.UpdateShipInContainer();
        w.Run(HangarShipManager.ShipUpdateDelay + 0.2f);
        Assert.Null(stand.loadedShip);
        Assert.Null(OldHangarManager.Instance.currentShip);
        // Inactive children are searched as well, so a ship that was only hidden under the
        // mounting point would fail here.
        Assert.DoesNotContain(stand.shipMountingPoint!.GetComponentsInChildren<SpaceShipFighter>(true), s => s);
    }

    [Fact]
    public void The_controls_open_their_windows_over_a_fade_that_only_clears_and_the_new_slot_control_asks_with_its_price()
    {
        using var w = Scene();
        var fade = SceneFadeInOut.Instance!;
        var canvas = Set.GetComponentInParent<Canvas>()!;
        var shipset = w.Users.GetCurrentShipSet()!;

        // Windows and counts are passed as functions so that they are read after the control was
        // pressed; a count taken while building this table would predate the buttons that opening
        // creates.
        foreach (var (control, window, buttons) in new (string, Func<UIWindowOld2>, Func<int>)[]
        {
            ("Outfitting", () => Set.uIOutfittingWindow!, () => Set.uIOutfittingWindow!.allButtons.Count),
            ("Shipyard", () => Set.uIShipyardWindow!, () => Set.uIShipyardWindow!.shipButtons.Count),
        })
        {
            Control(canvas, control).onClick.Invoke();
            // No frame has run since the press, so the fade image must be switched on within the
            // click itself.
            Assert.True(fade.fadeTexture!.enabled, $"{control}: the fade image is off while opening");
            float start = fade.fadeTexture.color.a;
            // With a 1.5 s fade this takes about fifteen samples. Each is compared with the alpha
            // at the press, not with the sample before, so the check is that the image never gets
            // darker than it began; 1e-4 absorbs float rounding.
            for (float t = 0f; t < fade.fadeLength; t += 0.1f)
            {
                w.Run(0.1f);
                Assert.True(fade.fadeTexture.color.a <= start + 1e-4f, $"{control}: the fade rose to {fade.fadeTexture.color.a} from {start}");
            }
            w.Run(0.2f);
            Assert.False(fade.fadeTexture.enabled, $"{control}: the fade image stays on");
            Assert.True(Shown(window()), $"{control} did not open its window");
            Assert.True(buttons() > 0, $"{control}'s window has no buttons");
            // The window is closed and its animation finished before the next control is pressed,
            // so the second round starts from the same state as the first.
            window().Close();
            w.Run(NamedStateAnimators.WindowLength + 0.1f);
        }
        // One button per weapon slot plus one per subsystem slot; a missing array counts as zero.
        Assert.Equal((shipset.weapons?.Length ?? 0) + (shipset.subsystems?.Length ?? 0), Set.uIOutfittingWindow!.allButtons.Count);
        // GetAllShips is not filtered here, so the placeholder ship is part of the expected count.
        Assert.Equal(BackendManager.GetAllShips().Count, Set.uIShipyardWindow!.shipButtons.Count);

        // The new-slot control asks first, with the price of the pilot's next slot; nothing is bought yet.
        Control(Set.uIShipList!, "addNewSlotButton").onClick.Invoke();
        // A non-null submit means an operation is waiting for confirmation. The single shipset
        // checked below shows that pressing the control alone did not run it.
        Assert.NotNull(Set.uISubmitWindow!.submit);
        Assert.Equal(UIShipList.NewSlotQuestion(1), Set.uISubmitWindow.uIDynamicDescriptionLoader!.currentText!.text);
        Assert.Single(w.Users.userInfo.shipSets!);
    }

    [Fact]
    public void The_windows_slot_list_and_action_buttons_of_the_shipped_scene_reach_their_operations()
    {
        using var w = Scene();
        var canvas = Set.GetComponentInParent<Canvas>()!;
        var shipset = w.Users.GetCurrentShipSet()!;
        var gun = LegacyWorld.Module("projectile");
        // Fitting a gun in weapon slot 0 gives the test an occupied slot to sell from, while slot
        // 1 serves as the free one. It has to happen before the outfitting window opens and builds
        // its buttons.
        shipset.weapons![0] = gun._id!;
        string Asked() => Set.uISubmitWindow!.uIDynamicDescriptionLoader!.currentText!.text;
        void Press(UIButton button)
        {
            // The click is raised on the event directly and not through pointer input, so whether
            // the button is pressable has to be asserted separately.
            Assert.True(button.button!.interactable, $"{button.gameObject.name} is not pressable");
            button.button.onClick.Invoke();
            // 1.7 s outlasts the 1.5 s scene fade, so whichever window the press opens has settled
            // by the time it is checked.
            w.Run(1.7f);
        }

        // The outfitting window of the current shipset: the occupied slot opens the module window for selling.
        Control(canvas, "Outfitting").onClick.Invoke();
        w.Run(1.7f);
        var outfitting = Set.uIOutfittingWindow!;
        // The pilot's own shipset can be sold but not bought. The preview of a shipyard ship
        // further down expects the reverse from the same two buttons.
        Assert.True(outfitting.sellButton!.button!.interactable && !outfitting.buyButton!.button!.interactable);
        Press(outfitting.allButtons[0]);
        var module = Set.uIModuleWindow!;
        Assert.True(Shown(module));
        Assert.True(module.sellButton!.button!.interactable && !module.buyButton!.button!.interactable);
        Press(module.sellButton);
        Assert.True(Shown(Set.uISubmitWindow!));
        Assert.Equal(LegacyText.T("sell") + " " + Utilities.ItemNameToLocalizedName(gun.name ?? "") + "?", Asked());
        Control(Set.uISubmitWindow!, "CancelButton").onClick.Invoke();
        module.Close();
        w.Run(0.5f);

        // The free slot opens the weapon list; a module from it opens the module window for buying, which asks.
        Press(outfitting.allButtons[1]);
        var list = Set.uIModulesWindow!;
        Assert.True(Shown(list));
        Assert.False(list.sellButton);
        // The list can hold empty placeholder modules, which are skipped to reach one with
        // something to buy. The first button parameter is the module's id.
        var pick = list.moduleButtons.First(b => !Placeholders.IsEmptyModule(BackendManager.GetModule(b.buttonParams[0])));
        Press(pick);
        // This is the same window instance that offered selling above, so its buttons must have
        // been switched over for the new module.
        Assert.True(module.buyButton!.button!.interactable && !module.sellButton!.button!.interactable);
        Press(module.buyButton);
        Assert.Equal(LegacyText.T("buy") + " " + Utilities.ItemNameToLocalizedName(BackendManager.GetModule(pick.buttonParams[0]).name ?? "") + "?", Asked());
        Control(Set.uISubmitWindow!, "CancelButton").onClick.Invoke();
        foreach (var open in new UIWindowOld2[] { module, list, outfitting })
        {
            open.Close();
        }
        w.Run(0.5f);

        // A shipyard ship previews in the outfitting window for buying; the current shipset holds a ship, so buying is refused.
        Control(canvas, "Shipyard").onClick.Invoke();
        w.Run(1.7f);
        Press(Set.uIShipyardWindow!.shipButtons[0]);
        Assert.True(outfitting.buyButton.button.interactable && !outfitting.sellButton.button.interactable);
        // In a preview the slots belong to a ship the pilot does not own, so none of them may lead
        // on to the module windows.
        Assert.All(outfitting.allButtons, b => Assert.False(b.button!.interactable));
        // Earlier presses in this test left their own operation here. Clearing it means a value
        // found after the next press could only come from that press.
        Set.uISubmitWindow!.submit = null;
        Press(outfitting.buyButton);
        Assert.Null(Set.uISubmitWindow.submit);
        Assert.True(Shown(UIInfoWindow.Instance!));
        Assert.Equal(LegacyText.T("selected_slot_already_in_use"), UIInfoWindow.Instance!.uIDynamicDescriptionLoader!.currentText!.text);
    }
}
