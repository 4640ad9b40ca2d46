using System.Globalization;

namespace Velthornix.App;

/// <summary>The command line of the game executable.</summary>
internal sealed record AppOptions
{
    public const string Usage = """
        Usage: Velthornix.App [options]
          --home DIR              data directory (default: $VELTHORNIX_HOME, else the user's local data folder + "velthornix")
          --frames N              quit after N frames
          --screenshot FILE       write a PNG of the last frame before quitting
          --until-scene NAME      exit 0 as soon as scene NAME is active and has been drawn
          --scene NAME            open on scene NAME instead of the first scene (e.g. ui-sample)
          --timeout S             with --until-scene: exit 1 after S seconds (default 60)
          --servers FILE          use the services named in FILE (JSON with "backend", "battle", "rooms", "assets")
                                  instead of starting them in this process
          --help                  show this text
        """;

    public string? Home { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? UntilScene { get; init; }
    public string? Scene { get; init; }
    public double TimeoutSeconds { get; init; } = 60;
    public bool Help { get; init; }
    public string? Servers { get; init; }

    /// <summary>Parses the arguments; on failure returns null and a message naming the bad option.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new AppOptions();
        bool timeoutGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || string.IsNullOrEmpty(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--home":
                    var home = Value();
                    if (home is null)
                    {
                        error = "--home needs a directory.";
                        return null;
                    }
                    o = o with { Home = home };
                    break;
                case "--frames":
                    var f = Value();
                    if (f is null || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of frames, at least 1{(f is null ? "" : $" (got '{f}')")}.";
                        return null;
                    }
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    var s = Value();
                    if (s is null)
                    {
                        error = "--screenshot needs a file name.";
                        return null;
                    }
                    o = o with { Screenshot = s };
                    break;
                case "--servers":
                    var file = Value();
                    if (file is null)
                    {
                        error = "--servers needs a file name.";
                        return null;
                    }
                    o = o with { Servers = file };
                    break;
                case "--until-scene":
                    var n = Value();
                    if (n is null)
                    {
                        error = "--until-scene needs a scene name.";
                        return null;
                    }
                    o = o with { UntilScene = n };
                    break;
                case "--scene":
                    var scene = Value();
                    if (scene is null)
                    {
                        error = "--scene needs a scene name.";
                        return null;
                    }
                    o = o with { Scene = scene };
                    break;
                case "--timeout":
                    var t = Value();
                    if (t is null || !double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
                        || !double.IsFinite(seconds) || seconds <= 0)
                    {
                        error = $"--timeout needs a positive number of seconds{(t is null ? "" : $" (got '{t}')")}.";
                        return null;
                    }
                    o = o with { TimeoutSeconds = seconds };
                    timeoutGiven = true;
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        if (timeoutGiven && o.UntilScene is null)
        {
            error = "--timeout only applies with --until-scene.";
            return null;
        }
        return o;
    }
}
