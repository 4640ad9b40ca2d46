/*
 * Checks the form with which a player reports an error: the escaping used for its mail link, the
 * layout of the report text, and the sending over real HTTP. The first two tests call static
 * methods and need no running world. The third builds the form by hand inside a StartupHost,
 * points the backend at a loopback server that answers 500, and pumps frames until the failure
 * reaches the form.
 */
using System.Text;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.Startup.Device;
using Velthornix.Game.Tests.Backend;

namespace Velthornix.Game.Tests.Startup;

public sealed class ErrorReportFormTests
{
    /// <summary>
    /// The last row shows that letters outside ASCII are escaped as UTF-8 bytes: six Cyrillic
    /// letters give twelve percent groups. A plus in the text must become %2B, or a reader that
    /// takes plus for a blank would lose it.
    /// </summary>
    [Theory]
    [InlineData("problems with launch", "problems%20with%20launch")]
    [InlineData("a+b & c", "a%2Bb%20%26%20c")]
    [InlineData("ошибка", "%D0%BE%D1%88%D0%B8%D0%B1%D0%BA%D0%B0")]
    public void The_mail_link_escape_writes_blanks_as_percent_twenty_never_plus(string text, string escaped) =>
        Assert.Equal(escaped, UIReportAnErrorForm.MyEscapeURL(text));

    [Fact]
    public void The_report_text_carries_the_message_and_the_device_block_in_order()
    {
        var device = new DeviceInfo("Desk 1", "GPU X", 2048, "x64", 8, 3200, 16384, "Linux 6");
        string text = UIReportAnErrorForm.ReportText("It froze.", device);
        // The prefix stops at the client version, whose value this test does not set, so the
        // closing rule is checked on its own below.
        Assert.StartsWith("USER MESSAGE\n\nIt froze.\n\nSYSTEM INFO\n========\nModel: Desk 1\nGraphics device name: GPU X\nGraphics memory size: 2048\n"
            + "Processor type: x64\nProcessors count: 8\nProcessor frequency: 3200\nSystem memory size: 16384\nOS: Linux 6\nClient version: ", text);
        Assert.EndsWith("\n========", text);
    }

    [Fact]
    public void Two_quick_presses_send_one_report_even_with_empty_fields_and_a_failure_offers_the_mail_link()
    {
        using var host = new StartupHost();
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Response(500, "Internal Server Error", """{"error":"mail-down"}"""));
        var backend = host.Persistent("Application").AddComponent<BackendManager>();
        backend.serverSettings = new VelthornixServerSettings { backendHost = server.BaseUrl, verificationSecret = BackendHarness.Secret };
        var root = new GameObject("Report");
        root.AddComponent<CanvasGroup>();
        var manual = new GameObject("Manual send");
        manual.SetActive(false);
        var ok = new GameObject("Ok");
        ok.SetActive(false);
        var status = new GameObject("Status").AddComponent<Text>();
        var form = root.AddComponent<UIReportAnErrorForm>();
        form.manualSend = manual;
        form.ok = ok;
        form.resultText = status;
        host.Run(0.5f);

        form.Send();
        // No frame runs between the two presses, so the first Send must set its guard before it
        // returns. The guard is still set after the failure, as the last assertion shows.
        form.Send();
        host.Pump("the failure switches the manual-send button on", () => manual.activeSelf);

        var request = Assert.Single(server.Requests);
        // An empty message leaves its place in the layout: two line breaks before it and two after
        // it make four in a row.
        Assert.Contains("USER MESSAGE\n\n\n\nSYSTEM INFO", Encoding.UTF8.GetString(request.Body).Replace("\r\n", "\n"));
        Assert.False(ok.activeSelf);
        Assert.True(form.m_isSend);
    }
}
