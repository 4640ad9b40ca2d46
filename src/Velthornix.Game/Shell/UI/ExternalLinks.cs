using System.Diagnostics;
using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Shell.UI;

/// <summary>Opens web pages in the system's browser.</summary>
public static class ExternalLinks
{
    /// <summary>What opens a checked address; replace it in tests or on platforms with their own browser call.</summary>
    public static Action<Uri> Opener
    {
        get => s_opener.Value;
        set => s_opener.Value = value;
    }

    private static readonly WorldLocal<Action<Uri>> s_opener = new(static () => static uri =>
        Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose());

    /// <summary>
    /// Opens <paramref name="address"/> when it is an absolute http, https or mailto address; anything else (an
    /// empty setting, a file path, a command) is refused and logged, so a setting can never start a program.
    /// </summary>
    /// <returns>Whether the address was handed to the opener.</returns>
    public static bool Open(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            UILog.Error("Refused to open the address \"" + address + "\": only http, https and mailto addresses are opened");
            return false;
        }
        Opener(uri);
        return true;
    }
}
