using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// The interface components' log lines: "{0} {1} - {2}: " (local time "MM/dd/yy H:mm:ss zzz", the component's
/// class name and its object's name) followed by the text.
/// </summary>
public static class UILog
{
    private static readonly Logger s_log = Log.For("UI");

    /// <summary>The line prefix for <paramref name="component"/>, stamped now.</summary>
    public static string Prefix(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        string objectName = component ? component.gameObject.name : "null";
        return string.Format(CultureInfo.InvariantCulture, "{0} {1} - {2}: ",
            Log.FormatTime(Log.Clock().ToLocalTime()), component.GetType().Name, objectName);
    }

    /// <summary>Writes a debug line for <paramref name="component"/>.</summary>
    public static void Debug(Component component, string text) => s_log.Debug(Prefix(component) + text);

    /// <summary>Writes an error line for <paramref name="component"/>.</summary>
    public static void Error(Component component, string text) => s_log.Error(Prefix(component) + text);

    /// <summary>Writes a plain error line.</summary>
    public static void Error(string text) => s_log.Error(text);

    /// <summary>Writes a plain debug line.</summary>
    public static void Debug(string text) => s_log.Debug(text);
}
