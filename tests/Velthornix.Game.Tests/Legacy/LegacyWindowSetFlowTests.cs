using Velthornix.Engine.Core;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Legacy;
using Velthornix.Game.Scenes.Legacy;
using Velthornix.Game.Shell.UI;
using WindowType = Velthornix.Game.Legacy.UIModulesWindow.WindowType;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>The older window set's purchases against the real services: its components placed after the hangar, and its shipped scene.</summary>
public sealed class LegacyWindowSetFlowTests
{
    [Fact]
    public async Task A_sale_and_a_purchase_refetch_the_profile_refill_the_window_and_a_second_buy_into_the_filled_slot_is_refused()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        h.SetPilot(client, 1_000_000, credits: 100_000);
        h.RefreshProfile("a profile with credits arrives", client);
        client.Run(() =>
        {
            var manager = new GameObject("window-set");
            manager.SetActive(false);
            var set = manager.AddComponent<HangarUIManager>();
            set.uISubmitWindow = new GameObject("submit").AddComponent<UISubmitWindow>();
            set.uIOutfittingWindow = new GameObject("outfitting").AddComponent<UIOutfittingWindow>();
            set.uIShipList = new GameObject("ships").AddComponent<UIShipList>();
            manager.SetActive(true);
        });
        h.Steps.Run(1f);
        HangarUIManager Set() => HangarUIManager.Instance!;
        string gun = client.Read(() => UserManager.Instance!.GetCurrentShipSet()!.weapons![0]);
        Assert.False(Placeholders.IsEmptyModuleId(gun), "the new pilot's first weapon slot holds a gun");
        var gunRecord = client.Read(() => BackendManager.GetModule(gun));
        client.Run(() => Set().OpenCurrentShipOutfittingWindow());
        Assert.Equal(gun, client.Read(() => Set().uIOutfittingWindow!.allButtons[0].buttonParams[0]));

        // Sold at once (no check); the refetched profile refills the window with the placeholder.
        int fetches = h.BackendProxy!.Count("character/full");
        client.Run(() => Set().SellModule(0, gunRecord, WindowType.wepons, null));
        client.Run(() => Set().uISubmitWindow!.Submit());
        h.Eventually("the window shows the emptied slot", () => client.Read(() => Placeholders.IsEmptyModuleId(Set().uIOutfittingWindow!.allButtons[0].buttonParams[0])),
            within: TimeSpan.FromMinutes(1), detail: client.Describe);
        Assert.True(h.BackendProxy.Count("character/full") > fetches, "the profile was not read again");

        // Bought back into the placeholder; the window names it; a second purchase into that slot asks nothing.
        client.Run(() => Set().BuyModule(0, gunRecord, WindowType.wepons, UserManager.Instance!.userInfo.currentShipSetId!, null));
        client.Run(() => Set().uISubmitWindow!.Submit());
        h.Eventually("the window shows the bought module", () => client.Read(() => Set().uIOutfittingWindow!.allButtons[0].buttonParams[0] == gun),
            within: TimeSpan.FromMinutes(1), detail: client.Describe);
        client.Run(() => Set().uISubmitWindow!.submit = null);
        client.Run(() => Set().BuyModule(0, gunRecord, WindowType.wepons, UserManager.Instance!.userInfo.currentShipSetId!, null));
        Assert.Null(client.Read(() => Set().uISubmitWindow!.submit));
        Assert.Equal(gun, client.Read(() => UserManager.Instance!.GetCurrentShipSet()!.weapons![0]));
    }

    [Fact]
    public async Task In_the_shipped_scene_a_new_slot_is_refused_then_bought_a_ship_bought_into_it_and_sold_and_the_stand_follows_every_selection()
    {
        await using var h = await GameHarness.StartAsync(proxies: true);
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        h.SetPilot(client, 1_000_000, credits: 0, crystallit: 0);
        h.RefreshProfile("a profile without money arrives", client);
        client.Run(() => SceneManager.LoadScene(LegacyWindowsSceneBuilder.SceneName));
        h.Eventually("the window set is up", () => client.Read(() => HangarUIManager.Instance is { } m && m.uIShipList!.userShipButtons.Count == 1), detail: client.Describe);
        HangarUIManager Set() => HangarUIManager.Instance!;
        HangarShipManager Stand() => EngineObject.FindObjectsOfType<OldHangarStand>().Single().stand!;
        string ShipOnStand() => client.Read(() => Stand().loadedHttpShip?.shipId ?? "");
        bool Held() => client.Read(() => Stand().loadedShip is { } s && ReferenceEquals(s, OldHangarManager.Instance!.currentShip));
        var first = h.Holdings(client).Current;
        h.Eventually("the stand shows the pilot's ship", () => ShipOnStand() == first.ShipId && Held(), detail: client.Describe);

        // A new slot without the credits: asked first, refused by the backend with its notice; the list keeps one button.
        // The notice carries the backend's refusal as it came (the profile's new-slot call shows the error's text).
        const string notEnough = "not-enough";
        int NewSlots() => h.BackendProxy!.Requests.Count(r => r.Method == "POST" && r.Path.TrimEnd('/').EndsWith("/shipset", StringComparison.Ordinal));
        client.Run(() => Set().uIShipList!.OfferNewSlot());
        Assert.Equal(0, NewSlots());
        client.Run(() => Set().uISubmitWindow!.Submit());
        h.Eventually("the refusal is noticed", () => client.Read(() => UINotification.Instance?.message?.uiText?.text ?? "").Contains(notEnough, StringComparison.Ordinal),
            within: TimeSpan.FromMinutes(1), detail: () => client.Describe() + " | notice: " + client.Read(() => UINotification.Instance?.message?.uiText?.text ?? "none"));
        Assert.Equal(1, NewSlots());
        Assert.Single(h.Holdings(client).Shipsets);
        Assert.Single(client.Read(() => Set().uIShipList!.userShipButtons));

        // With the credits the slot is bought; the profile is read again and the list shows both shipsets.
        h.SetPilot(client, 1_000_000, credits: 5_000_000, crystallit: 5_000);
        client.Run(() => Set().uIShipList!.OfferNewSlot());
        client.Run(() => Set().uISubmitWindow!.Submit());
        h.Eventually("the list shows the new slot", () => client.Read(() => Set().uIShipList!.userShipButtons.Count == 2 && UserManager.Instance!.GetShipSets()!.Length == 2),
            within: TimeSpan.FromMinutes(1), detail: client.Describe);
        var added = h.Holdings(client).Shipsets.Single(s => s.Id != first.Id);
        Assert.Equal(added.Id, client.Read(() => Set().uIShipList!.userShipButtons[^1].buttonParams[0]));

        // Selecting the empty slot empties the stand; the ship list's press goes to the backend.
        int selects = h.BackendProxy!.Count("shipset/select");
        client.Run(() => Set().uIShipList!.ButtonPress(added.Id));
        h.Eventually("the empty slot is current and the stand empty", () => client.Read(() => UserManager.Instance!.userInfo.currentShipSetId == added.Id
            && Stand().loadedShip is null && OldHangarManager.Instance!.currentShip is null), within: TimeSpan.FromMinutes(1),
            detail: () => client.Describe() + client.Read(() => $" | current {UserManager.Instance!.userInfo.currentShipSetId} wanted {added.Id} stand {Stand().loadedShip?.name} held {OldHangarManager.Instance!.currentShip?.name} | " + string.Join(",", h.BackendProxy!.Paths.TakeLast(6))));
        Assert.Equal(selects + 1, h.BackendProxy.Count("shipset/select"));

        // A ship from the shipyard's preview into it: the request names the catalogue ship's id; the stand shows it.
        var preview = client.Read(() => new HttpShipset(BackendManager.GetShip(first.ShipId)));
        client.Run(() => Set().BuyShip(added.Id, preview, null));
        client.Run(() => Set().uISubmitWindow!.Submit());
        h.Eventually("the bought ship is on the stand", () => ShipOnStand() == first.ShipId && Held(), within: TimeSpan.FromMinutes(1), detail: client.Describe);
        Assert.Equal(first.ShipId, h.Holdings(client).Current.ShipId);
        var buy = h.BackendProxy.Requests.Last(r => r.Path.EndsWith("shipset/buy", StringComparison.Ordinal));
        Assert.Contains(("shipName", first.ShipId), buy.FormFields());

        // Sold again (the pilot has two ships): the slot is empty at the backend and on the stand.
        client.Run(() => Set().SellShip(added.Id, null));
        client.Run(() => Set().uISubmitWindow!.Submit());
        h.Eventually("the sold slot's stand is empty", () => client.Read(() => Stand().loadedShip is null && OldHangarManager.Instance!.currentShip is null
            && Placeholders.IsEmptyShip(BackendManager.GetShip(UserManager.Instance!.GetCurrentShipSet()!.shipId))), within: TimeSpan.FromMinutes(1), detail: client.Describe);
        Assert.True(h.Holdings(client).Current.ShipId != first.ShipId, "the backend still holds the sold ship");

        // Back to the first shipset: the stand is rebuilt with its ship.
        client.Run(() => Set().uIShipList!.ButtonPress(first.Id));
        h.Eventually("the first ship is back on the stand", () => ShipOnStand() == first.ShipId && Held(), within: TimeSpan.FromMinutes(1), detail: client.Describe);
    }
}
