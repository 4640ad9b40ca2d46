using System.Collections;
using System.Globalization;
using System.Net;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Routines;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.Startup.Device;
using Velthornix.Game.Shell.UI;
using GameObject = Velthornix.Engine.Core.GameObject;

namespace Velthornix.Game.Shell.Startup;

/// <summary>
/// The support form: captures the screen as it opens, takes a return address and a message, and sends both with a
/// block of device information and the screenshot through the backend's support request. After a failure the player
/// can fall back to the mail application with a prepared subject and body. One form sends at most once.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class UIReportAnErrorForm : UIObject
{
    private static readonly WorldLocal<Func<byte[]?>> s_screenCapture = new(static () => static () => null);
    private static readonly WorldLocal<string> s_supportAddress = new(static () => "");

    private static readonly Logger s_log = Log.For(nameof(UIReportAnErrorForm));

    /// <summary>The input part: address and message fields, send button.</summary>
    public UIObject? form;

    /// <summary>The result part: status text and the two follow-up buttons.</summary>
    public UIObject? result;

    /// <summary>The text of the address field.</summary>
    public Text? emailText;

    /// <summary>The text of the message field.</summary>
    public Text? messageText;

    /// <summary>The status text.</summary>
    public Text? resultText;

    /// <summary>The button that sends the report through the mail application; switched on after a failure.</summary>
    public GameObject? manualSend;

    /// <summary>The confirmation button; switched on after a success.</summary>
    public GameObject? ok;

    /// <summary>The screen as it was when the form opened (PNG), or null.</summary>
    public byte[]? m_screenshot;

    /// <summary>Set by the first send and never cleared.</summary>
    public bool m_isSend;

    /// <summary>Captures the screen as PNG bytes; null when the host cannot. The window sets it; headless hosts have none.</summary>
    public static Func<byte[]?> ScreenCapture
    {
        get => s_screenCapture.Value;
        set => s_screenCapture.Value = value;
    }

    /// <summary>The support address of the mail link; a deployment setting.</summary>
    public static string SupportAddress
    {
        get => s_supportAddress.Value;
        set => s_supportAddress.Value = value;
    }

    /// <inheritdoc />
    protected override void Start() => Open();

    /// <summary>Captures the screen at the end of this frame and fades the form in.</summary>
    public void Open()
    {
        StartCoroutine(CaptureScreenshot());
        Show(1f, DefaultFadeTime, null);
    }

    /// <summary>Sends the typed address and message once; the result part shows how it went.</summary>
    public void Send()
    {
        if (m_isSend)
        {
            return;
        }
        m_isSend = true;
        form?.Show(0f, DefaultFadeTime, null);
        result?.Show(1f, DefaultFadeTime, null);
        SetText(resultText, Terms.Of("sending"));
        SendEmailToSupport(emailText?.text ?? "", messageText?.text ?? "", m_screenshot, success =>
        {
            SetText(resultText, Terms.Of(success ? "sended" : "sending-error"));
            if (success)
            {
                SetActive(ok, true);
            }
            else
            {
                SetActive(manualSend, true);
            }
        });
    }

    /// <summary>Builds the report (message and device block) and hands it to the backend's support request.</summary>
    public void SendEmailToSupport(string email, string message, byte[]? screenshot, Action<bool>? callback)
    {
        s_log.Debug(string.Format("{0} {1} - {2}: Send error report", Log.FormatTime(Log.Clock()), nameof(UIReportAnErrorForm), name));
        string subject = Terms.Of("problems-with-the-launch-of-velthornix");
        string text = ReportText(message, DeviceInfo.Current);
        // The report carries no log lines: the application log may hold addresses and identifiers of the player.
        BackendManager.SendEmail(email, subject, text, "", screenshot ?? [], success =>
        {
            m_screenshot = null;
            callback?.Invoke(success);
        });
    }

    /// <summary>Fades the form out and opens a prepared mail in the mail application (without the message or the screenshot).</summary>
    public void SendEmailToSupport()
    {
        form?.Show(0f, DefaultFadeTime, null);
        ShellOverlays.OpenUrl("mailto:" + SupportAddress
            + "?subject=" + MyEscapeURL(Terms.Of("problems-with-the-launch-of-velthornix"))
            + "&body=" + MyEscapeURL(Terms.Of("problems-with-the-launch-of-velthornix-body")));
    }

    /// <summary>Fades the form out; afterwards the input part is transparent and the result part the visible one.</summary>
    public void Close() => Show(0f, DefaultFadeTime, () =>
    {
        form?.Show(0f, 0.01f, null);
        result?.Show(1f, 0.01f, null);
    });

    /// <summary>Escapes text for a mail link: form encoding of the UTF-8 bytes, with spaces written "%20".</summary>
    public static string MyEscapeURL(string url) => WebUtility.UrlEncode(url ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>The report's text: the player's message and the device block.</summary>
    public static string ReportText(string message, DeviceInfo device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var c = CultureInfo.InvariantCulture;
        return "USER MESSAGE\n\n" + message
            + "\n\nSYSTEM INFO\n========\nModel: " + device.Model
            + "\nGraphics device name: " + device.GraphicsDeviceName
            + "\nGraphics memory size: " + device.GraphicsMemoryMegabytes.ToString(c)
            + "\nProcessor type: " + device.ProcessorType
            + "\nProcessors count: " + device.ProcessorCount.ToString(c)
            + "\nProcessor frequency: " + device.ProcessorFrequencyMegahertz.ToString(c)
            + "\nSystem memory size: " + device.SystemMemoryMegabytes.ToString(c)
            + "\nOS: " + device.OperatingSystem
            + "\nClient version: " + GameVersion.Text
            + "\n========";
    }

    private IEnumerator CaptureScreenshot()
    {
        yield return WaitForEndOfFrame.Instance;
        m_screenshot = ScreenCapture();
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && text)
        {
            text.text = value;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go)
        {
            go.SetActive(active);
        }
    }
}
