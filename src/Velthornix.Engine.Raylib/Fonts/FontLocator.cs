using Velthornix.Engine.UI;

namespace Velthornix.Engine.Raylib.Fonts;

/// <summary>
/// Finds font files by family and style in the system's font folders: the usual DejaVu folders first, then a
/// search of the font folders of Linux, Windows and macOS (and the user's own), the way the system's font
/// matcher would find them.
/// </summary>
internal static class FontLocator
{
    // Process-wide by nature: the system's font folders, indexed once.
    private static readonly object s_gate = new();
    private static Dictionary<string, string>? s_index;

    /// <summary>The folders searched, most likely first.</summary>
    public static IReadOnlyList<string> Folders { get; } = BuildFolders();

    /// <summary>The file names tried for a style of a family, most likely first.</summary>
    public static IEnumerable<string> FileNames(string family, FontStyle style)
    {
        string[] suffixes = style switch
        {
            FontStyle.Bold => ["-Bold", "Bold", "bd"],
            FontStyle.Italic => ["-Oblique", "-Italic", "Oblique", "Italic", "i"],
            FontStyle.BoldAndItalic => ["-BoldOblique", "-BoldItalic", "BoldOblique", "BoldItalic", "bi", "z"],
            _ => ["", "-Regular", "-Book", "Regular"],
        };
        foreach (var s in suffixes)
        {
            yield return family + s + ".ttf";
        }
        foreach (var s in suffixes)
        {
            yield return family + s + ".otf";
        }
    }

    /// <summary>The path of the family's file for the style, or null when none is installed.</summary>
    public static string? Find(string family, FontStyle style)
    {
        if (string.IsNullOrWhiteSpace(family) || family.IndexOfAny(['/', '\\', ':']) >= 0 || family.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }
        foreach (var name in FileNames(family, style))
        {
            foreach (var folder in Folders)
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path))
                {
                    return path;
                }
            }
        }
        var index = Index();
        foreach (var name in FileNames(family, style))
        {
            if (index.TryGetValue(name, out var path))
            {
                return path;
            }
        }
        return null;
    }

    private static Dictionary<string, string> Index()
    {
        lock (s_gate)
        {
            if (s_index is not null)
            {
                return s_index;
            }
            var index = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                IgnoreInaccessible = true,
                MaxRecursionDepth = 5,
                AttributesToSkip = FileAttributes.System,
            };
            foreach (var root in Roots())
            {
                if (!Directory.Exists(root))
                {
                    continue;
                }
                try
                {
                    foreach (var file in Directory.EnumerateFiles(root, "*", options))
                    {
                        string ext = Path.GetExtension(file);
                        if (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                        {
                            index.TryAdd(Path.GetFileName(file), file);
                        }
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // A folder that cannot be read holds no usable fonts.
                }
            }
            return s_index = index;
        }
    }

    private static string[] BuildFolders() =>
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        .. Roots(),
    ];

    private static IEnumerable<string> Roots()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local))
            {
                yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
            }
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts";
            if (!string.IsNullOrEmpty(home))
            {
                yield return Path.Combine(home, "Library", "Fonts");
            }
        }
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return "/usr/X11R6/lib/X11/fonts";
    }
}
