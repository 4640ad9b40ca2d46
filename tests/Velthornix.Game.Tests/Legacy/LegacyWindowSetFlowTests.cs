using Velthornix.Engine.Core;
using Velthornix.Game.Backend;
using Velthornix.Game.Legacy;
using Velthornix.Game.Shell.UI;
using WindowType = Velthornix.Game.Legacy.UIModulesWindow.WindowType;

namespace Velthornix.Game.Tests.Legacy;

/// <summary>The older window set's purchases against the real services, its components placed after the hangar.</summary>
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
}
