using System.Reflection;

namespace Velthornix.Game.Scenes;

/// <summary>The game's version text, from the build.</summary>
public static class GameVersion
{
    /// <summary>The version, e.g. "0.1.0" (without build metadata).</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var asm = typeof(GameVersion).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
