/*
 * Follows figures from the backend to the hangar's screens. The first test sets a pilot's values
 * on the backend, has the profile fetched again and reads the panel after its count-up, then goes
 * on through the profile window's tabs, the licence card and the standings. The second hands
 * hand-made transactions straight to the log and watches three things together: the rows, the
 * stored seen date and the static unread flag with its event. Both tests are one long sequence in
 * which later checks build on the state left by earlier ones.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Menus;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Menus;

/// <summary>
/// The shipped hangar's pilot panel, profile window, licence card, standings and transactions log against the real
/// services: the count-up's end figures, the top rank, the tabs and their hints, the licence kinds, the standings'
/// signs and colours, and the log's rows, dates and unread mark.
/// </summary>
public sealed class ProfileWindowTests
{
    [Fact]
    public async Task The_pilot_panel_counts_up_to_the_profile_and_the_profile_window_shows_licence_and_standings()
    {
        await using var h = await GameHarness.StartAsync();
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        var panel = client.Read(() => EngineObject.FindObjectOfType<UICharacterPanel>()!);

        // 23 000 experience between the thresholds 8 000 and 68 000: 15 000 of 60 000, the ring a quarter full.
        h.SetPilot(client, 23000, credits: 40500, crystallit: 1234, standings: new Dictionary<int, int> { [0] = 250, [1] = -40 });
        // SetPilot changes the backend only; the panel follows once the client has fetched the
        // profile again.
        h.RefreshProfile("the profile is fetched again", client);
        // The figures climb over the CountUp time, so a reading taken earlier would catch a value
        // on its way; the half second is a margin.
        h.Steps.Run(HangarCharacterBuilder.CountUp + 0.5f);
        client.Run(() =>
        {
            Assert.Equal("2", panel.rankLabel!.text);
            // Both figures are counted from the start of the rank: 23 000 - 8 000 = 15 000 gained,
            // out of 68 000 - 8 000 = 60 000 needed.
            Assert.EndsWith(": </color></b>15\u00A0000 / 60\u00A0000", panel.expLabel!.text, StringComparison.Ordinal);
            Assert.StartsWith("<b><color=#00B5FFFF>" + Terms.Upper("experience"), panel.expLabel.text, StringComparison.Ordinal);
            Assert.Equal(0.25f, panel.expRadialLabel!.fillAmount, 3);
            Assert.Equal("40\u00A0500", panel.crLabel!.text);
            Assert.Equal("1\u00A0234", panel.cryLabel!.text);
        });

        // The top rank: its experience above the threshold alone, and a full ring.
        h.SetPilot(client, 3000000);
        h.RefreshProfile("the profile is fetched at the top rank", client);
        h.Steps.Run(HangarCharacterBuilder.CountUp + 0.5f);
        client.Run(() =>
        {
            Assert.Equal("5", panel.rankLabel!.text);
            // No next threshold exists here, so the part after the slash is gone. 3 000 000 less
            // 282 000 puts the start of this rank at 2 718 000.
            Assert.EndsWith(": </color></b>282\u00A0000", panel.expLabel!.text, StringComparison.Ordinal);
            Assert.Equal(1f, panel.expRadialLabel!.fillAmount);
        });

        // The profile button opens the window on its main tab; a second tab asked for within the switch is ignored.
        var window = client.Read(() => EngineObject.FindObjectOfType<UICharacter>(includeInactive: true)!);
        // Set before the window opens, since the hint checked below belongs to the opening of the
        // main tab.
        client.Run(() => RemoteSettingsVariables.TutorialTips = true);
        int before = client.Analytics.Events.Count;
        client.Run(() => EngineObject.FindObjectsOfType<Button>().Single(b => b.gameObject.name == "ProfileButton").onClick.Invoke());
        // Short enough that the opening switch is still running when the next tabs are requested;
        // a longer wait would let them through and change the events below.
        h.Steps.Run(0.25f);
        client.Run(() =>
        {
            window.ShowStatistics();
            window.ShowAchievements();
        });
        h.Steps.Run(0.5f);
        Assert.Equal(["Show character", "Show Main"], client.Analytics.Events.Skip(before));
        Assert.True(client.Read(() => window.mainContainer!.alpha == 1f && window.statisticsContainer!.alpha == 0f));
        client.Run(() =>
        {
            var hint = UITutorialDialog.Instance!;
            Assert.True(hint.isOpen, "the main tab's hint did not show");
            Assert.Equal(Terms.Of("tutorial-character-main"), hint.contentText!.text);
            // The hint is dismissed here so that the statistics tab can later show its own in the
            // same dialog.
            hint.OnActionButton();
        });
        h.Steps.Run(0.5f);

        // The licence: a new pilot's basic one.
        client.Run(() =>
        {
            var license = EngineObject.FindObjectOfType<UIPilotLicense>()!;
            Assert.True(license.logoBasic!.activeSelf && !license.logoAdvanced!.activeSelf && license.activateButton!.activeSelf && !license.extendButton!.activeSelf);
            Assert.Equal(license.basicLicenseColor, license.background!.color);
            // The texts are dimmed for the basic licence; the advanced one below brings them back
            // to 1.
            Assert.Equal(0.3f, license.textsCanvasGroup!.alpha);
            Assert.EndsWith(Terms.Of("basic-pilot-license").ToLowerInvariant(), license.licenseTypeLabel!.currentText!.text, StringComparison.Ordinal);
            Assert.EndsWith(Terms.Of("unlimited-license").ToLowerInvariant(), license.licenseValidityLabel!.currentText!.text, StringComparison.Ordinal);
            // An advanced licence shows its date; one that does not parse shows a dash.
            license.OnCharacterInfoChange(new HttpCharacter { premium = true, premiumDate = "2027-01-02T03:04:05.678Z" });
            // The date is written day first and its milliseconds are dropped: 03:04:05.678 becomes
            // 03:04:05.
            Assert.EndsWith("02.01.2027 03:04:05", license.licenseValidityLabel.currentText.text, StringComparison.Ordinal);
            Assert.Equal(1f, license.textsCanvasGroup.alpha);
            Assert.True(license.logoAdvanced.activeSelf && license.extendButton.activeSelf && !license.activateButton.activeSelf);
            // Premium is still set, so only the validity text changes: a date that cannot be read
            // must not throw or leave the former date standing.
            license.OnCharacterInfoChange(new HttpCharacter { premium = true, premiumDate = "soon" });
            Assert.EndsWith("—", license.licenseValidityLabel.currentText.text, StringComparison.Ordinal);
        });

        // The standings as the backend holds them: +250 green, -40 red; a zero is white; sliders from -1000 to 1000.
        client.Run(() =>
        {
            var info = EngineObject.FindObjectOfType<UIStandingInfo>()!;
            // The items keep the order of the standings set at the start: fraction 0 with 250,
            // then fraction 1 with -40. The plus sign is added for positive scores only.
            Assert.Equal(["+250", "-40"], info.standingItemList.Select(i => i._standingValue!.text));
            Assert.Equal([UiLook.Positive, UiLook.Negative], info.standingItemList.Select(i => i._standingValue!.color));
            Assert.All(info.standingItemList, i => Assert.Equal((-1000f, 1000f), (i._standingSlider!.minValue, i._standingSlider.maxValue)));
            Assert.Equal(250f, info.standingItemList[0]._standingSlider!.value);
            info.GenerateStandingInfo(new HttpCharacter { standing = [new HttpMissionStanding { fraction = 1, score = 0 }] });
            // Generating again replaces the list: the two earlier items must be gone, not joined
            // by a third.
            var zero = Assert.Single(info.standingItemList);
            Assert.Equal(("0", Color.white), (zero._standingValue!.text, zero._standingValue.color));
            Assert.Equal(FactionType.MARS.GetLocalizedName(), zero._corpName!.text);
        });

        // The statistics tab is the pilot statistics panel, shown; its hint's close button tells about the weekly tournament.
        client.Run(window.ShowStatistics);
        h.Steps.Run(0.5f);
        client.Run(() =>
        {
            // The pattern checks two things at once: that the container is of the statistics
            // panel's type and that it is fully visible.
            Assert.True(window.statisticsContainer is UIBattleStatistics { alpha: 1f }, "the statistics tab does not show the pilot statistics panel");
            Assert.False(window.mainContainer!.alpha > 0f);
            var hint = UITutorialDialog.Instance!;
            Assert.Equal(Terms.Of("about-weekly-tournament"), hint.closeButtonText!.text);
            // The close button is used here, not the action button as on the main tab, because
            // closing is what brings up the tournament text in the global dialog.
            hint.OnCloseButton();
        });
        h.Steps.Run(0.5f);
        Assert.Equal(Terms.Of("tutorial-pilotscommunity-weeklytournament"), client.Read(() => UIGlobalDialogWindow.Instance!.contentText!.text));
    }

    [Fact]
    public async Task The_transactions_log_shows_each_row_and_moves_its_seen_date_only_forward_while_closed()
    {
        await using var h = await GameHarness.StartAsync();
        var client = h.AddClient();
        h.ReachHangar("the pilot reaches the hangar", client);
        var log = client.Read(() => EngineObject.FindObjectOfType<UITransactionsLog>(includeInactive: true)!);
        // In the shipped hangar no fetch runs: the log holds its template alone.
        Assert.Equal(1, client.Read(() => log.Rows!.childCount));
        string cr = client.Read(() => CurrencyId("CR"));
        HttpTransaction Row(double value, string date, string? type = null, string? product = null) =>
            new() { value = value, currencyId = cr, date = date, productType = type, product = product };
        // The newest date stands in the middle, so neither the first nor the last row gives the
        // right seen date by luck. The values cover a negative, a positive and a zero amount.
        var list = new HttpTransactions([Row(-1500, "2026-03-01T10:00:00.250Z", "ship", "no-such-ship"), Row(200, "2026-03-01T12:00:00Z", "mission"), Row(0, "2026-03-01T11:00:00Z")]);
        int raised = 0;
        client.Run(() =>
        {
            UITransactionsLog.unreadedTransactionEvent += _ => raised++;
            // Starts with no seen date stored, so that each of the three rows counts as new.
            client.Preferences.DeleteKey(UITransactionsLog.SeenKey);
            log.CreateButtons(list);
        });
        h.Steps.RunFrames(1);
        client.Run(() =>
        {
            // The container also holds the template from which rows are made; the activeSelf
            // filter keeps an inactive template out of the count.
            var rows = log.Rows!.GetComponentsInChildren<UITransactionsLogButton>(includeInactive: true).Where(r => r.gameObject.activeSelf).ToArray();
            Assert.Equal(3, rows.Length);
            // A negative value is titled as a purchase, whatever its product; the time again loses
            // its fraction.
            Assert.Equal(Terms.Upper("purchase") + "\n01.03.2026 10:00:00", rows[0].operationLabel!.text);
            Assert.Equal("-1\u00A0500 CR", rows[0].valueLabel!.text);
            Assert.Equal(UiLook.Negative, rows[0].valueLabel!.color);
            // A product name that is not known gives an empty text, and the row is still shown.
            Assert.Equal("", rows[0].productLabel!.text);
            Assert.Equal(Terms.Upper("mission") + "\n01.03.2026 12:00:00", rows[1].operationLabel!.text);
            Assert.Equal("+200 CR", rows[1].valueLabel!.text);
            Assert.Equal(UiLook.Positive, rows[1].valueLabel!.color);
            Assert.Equal(Terms.Of("reward-for-participating-in-the-battle") + ":\n" + Terms.Of("abandoned-ore-extraction-site-B-36A"), rows[1].productLabel!.text);
            // With neither a product type nor a negative value the row falls to "sale", even at an
            // amount of zero.
            Assert.StartsWith(Terms.Upper("sale") + "\n", rows[2].operationLabel!.text, StringComparison.Ordinal);
        });
        // The date is stored as the backend wrote it, not in the form shown in the rows.
        Assert.Equal("2026-03-01T12:00:00Z", client.Preferences.GetString(UITransactionsLog.SeenKey, ""));
        Assert.True(client.Read(() => UITransactionsLog.unreaded));
        // Three new rows raise the event once: it is sent for the list, not for each row.
        Assert.Equal(1, raised);

        // The same list again: nothing newer, the date stays, and the event comes again while the log is unread.
        client.Run(() => log.CreateButtons(list));
        Assert.Equal("2026-03-01T12:00:00Z", client.Preferences.GetString(UITransactionsLog.SeenKey, ""));
        Assert.Equal(2, raised);

        // A date that does not parse shows a dash and skips the unread step; the row stays.
        using var sink = client.Read(() => new WorldLogSink());
        client.Run(() => log.CreateButtons(new HttpTransactions([Row(5, "yesterday"), Row(1, "2026-03-01T13:00:00Z")])));
        h.Steps.RunFrames(1);
        client.Run(() =>
        {
            var rows = log.Rows!.GetComponentsInChildren<UITransactionsLogButton>(includeInactive: true).Where(r => r.gameObject.activeSelf).ToArray();
            // Two rows and not five: each call to CreateButtons replaces the rows of the one
            // before.
            Assert.Equal(2, rows.Length);
            Assert.EndsWith("\n—", rows[0].operationLabel!.text, StringComparison.Ordinal);
        });
        // The unreadable date in front does not stop the later row, whose 13:00 is newer than the
        // stored 12:00 and moves the date on.
        Assert.Equal("2026-03-01T13:00:00Z", client.Preferences.GetString(UITransactionsLog.SeenKey, ""));
        Assert.Contains(sink.Entries, e => e.Text.Contains("UITransactionsLog - ", StringComparison.Ordinal) && e.Text.Contains("yesterday", StringComparison.Ordinal));

        // Shown in full the log is read; while open, newer transactions move nothing.
        client.Run(() => log.Show(1f, 0.1f, null));
        // Runs well past the 0.1 given to Show, because the log counts as read only once it is
        // fully shown.
        h.Steps.Run(0.5f);
        Assert.False(client.Read(() => UITransactionsLog.unreaded));
        client.Run(() => log.CreateButtons(new HttpTransactions([Row(1, "2026-03-02T00:00:00Z")])));
        // 2 March is newer than the stored date, so it would have moved if the log were closed.
        Assert.Equal("2026-03-01T13:00:00Z", client.Preferences.GetString(UITransactionsLog.SeenKey, ""));
        Assert.False(client.Read(() => UITransactionsLog.unreaded));
    }

    /// <summary>
    /// Finds the id by asking the backend data for each candidate's name, so the test does not fix
    /// which id belongs to which currency. A name that matches neither throws, which stops the test
    /// before it builds rows with a wrong currency.
    /// </summary>
    private static string CurrencyId(string name)
    {
        foreach (var id in new[] { "57a70c1c4c3bbe3c24f539d2", "57a70c0b4c3bbe3c24f539d1" })
        {
            if (BackendManager.GetCurrency(id).name == name)
            {
                return id;
            }
        }
        throw new InvalidOperationException("no currency " + name);
    }
}
