/*
 * Turns the command line into a record of start settings, or into an exit status when the game
 * should not start. Parse declares the options, attaches checks to them and to the root command,
 * and then parses once; the checks are callbacks that run during that parse. Number options go
 * through ParseNumber, which reports bad text as a parse error instead of throwing. Handle then
 * turns the collected errors or a built-in action into a status, and its -1 lets Parse fill the
 * record. The paths given for --home, --screenshot and --servers are passed on as plain text,
 * without a check here.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Scenes.Hangar;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.App;

/// <summary>The command line of the game executable.</summary>
internal sealed record AppOptions
{
    /// <summary>The exit status of a command line that could not be used.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Null when --home is left out. DataDirectory.Resolve takes null and blank text alike as no
    /// choice and goes on to the environment variable.
    /// </summary>
    public string? Home { get; init; }
    /// <summary>
    /// Null means no frame limit was given; a value that came through Parse is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? UntilScene { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Parse assigns this property itself, so the initializer only counts for a record built
    /// without it. The 60 stands here, in Parse's fallback and in the --timeout help text; change
    /// all three together.
    /// </summary>
    public double TimeoutSeconds { get; init; } = 60;
    public string? Servers { get; init; }
    public int? Map { get; init; }
    /// <summary>
    /// In a record from Parse, Battle and Mission are not both true, and neither is true while
    /// Scene is set: the root validator refuses those mixes.
    /// </summary>
    public bool Battle { get; init; }
    public bool Mission { get; init; }
    public bool SkipTutorial { get; init; }

    /// <summary>--open-window: the hangar window opened on top once the hangar's first refresh has completed.</summary>
    public string? OpenWindow { get; init; }

    /// <summary>--then-scene: the scene loaded once "hangar" has shown.</summary>
    public string? ThenScene { get; init; }
    public double? StaySeconds { get; init; }
    /// <summary>
    /// Stays null when --fx-case is left out. The default case that the help names is not filled in
    /// by Parse, so the reader of this property has to apply it.
    /// </summary>
    public string? FxCase { get; init; }
    public int? ScreenshotEvery { get; init; }

    /// <summary>
    /// Parses the arguments. Returns the options to start with, or null with the exit status in
    /// <paramref name="exitCode"/> when the command line was handled here: help printed on <paramref name="output"/>
    /// (0), or a usage error reported on <paramref name="error"/> (2). --scene, --until-scene and --then-scene must name one of
    /// <paramref name="sceneNames"/>, the scenes a builder is registered for, so a typo in <paramref name="args"/>
    /// fails before anything starts.
    /// </summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, IReadOnlySet<string> sceneNames, TextWriter output, TextWriter error, out int exitCode)
    {
        var home = new Option<string?>("--home")
        {
            HelpName = "DIR",
            Description = "The data directory (default: $VELTHORNIX_HOME, else \"velthornix\" in the user's local data folder).",
        };
        // NumberStyles.None admits digits only, so "-5", "+5" and "1,000" are refused in any
        // locale. A number too large for an int fails TryParse and becomes a usage error rather
        // than wrapping round.
        var frames = new Option<int?>("--frames")
        {
            HelpName = "N",
            Description = "Quit after N frames; each frame then moves game time by 1/60 s, so frame N shows the same moment on any machine.",
            CustomParser = r => ParseNumber<int>(r, "--frames needs a whole number of frames, at least 1",
                text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : (int?)null),
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            HelpName = "FILE",
            Description = "Write a PNG of the last frame before quitting.",
        };
        var screenshotEvery = new Option<int?>("--screenshot-every")
        {
            HelpName = "N",
            Description = "With --screenshot FILE: also a PNG of every Nth frame, FILE's name with \"-\" and the frame number "
                + "added, each named on the error output with its scene and game time.",
            CustomParser = r => ParseNumber<int>(r, "--screenshot-every needs a whole number of frames, at least 1",
                text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : (int?)null),
        };
        var untilScene = new Option<string?>("--until-scene")
        {
            HelpName = "NAME",
            Description = "Exit 0 as soon as scene NAME is active and has been drawn.",
        };
        var scene = new Option<string?>("--scene")
        {
            HelpName = "NAME",
            Description = "Open on scene NAME instead of the first scene (e.g. ui-sample).",
        };
        var thenScene = new Option<string?>("--then-scene")
        {
            HelpName = "NAME",
            Description = "Once the hangar has shown, load scene NAME (e.g. legacy-main-menu).",
        };
        // Has no default of its own, so a left-out --timeout yields null and the 60 is added when
        // the record is built. NumberStyles.Float accepts "2.5" and "1e2" with a point as the
        // decimal sign; the finite and positive tests then refuse "NaN", "Infinity", "0" and "-3".
        var timeout = new Option<double?>("--timeout")
        {
            HelpName = "S",
            Description = "With --until-scene: exit 1 after S seconds (default 60).",
            CustomParser = r => ParseNumber<double>(r, "--timeout needs a positive number of seconds",
                text => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s > 0 ? s : (double?)null),
        };
        // The quoted field list comes from ServersFile.Fields and follows it, but the explanation
        // in brackets names the fields by hand and must be edited when they change.
        var servers = new Option<string?>("--servers")
        {
            HelpName = "FILE",
            Description = "Use the services named in FILE instead of starting them in this process: a JSON object with the "
                + "text fields " + string.Join(", ", ServersFile.Fields.Select(f => $"\"{f}\"")) + " (\"backend\", \"assets\" and \"platform\" "
                + "are URLs, \"battle\" and \"rooms\" are HOST:PORT); the client file that Velthornix.Server writes into its data "
                + "directory is one.",
        };
        // The help, the error message and the test all read MapsManager.MapNumbers, so a change to
        // that list needs no edit here. Text has to be a plain whole number first and a listed map
        // second.
        var map = new Option<int?>("--map")
        {
            HelpName = "N",
            Description = "With --scene gameplay-scene: fly map N (" + string.Join(", ", MapsManager.MapNumbers) + "); with --battle: rooms this "
                + "client makes are on map N.",
            CustomParser = r => ParseNumber<int>(r, "--map needs one of the maps " + string.Join(", ", MapsManager.MapNumbers),
                text => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && MapsManager.MapNumbers.Contains(n) ? n : (int?)null),
        };
        var battle = new Option<bool>("--battle")
        {
            Description = "Go into a battle: the first-run tutorial counts as seen, a refused sign-in goes on as a guest, and once "
                + "the hangar's first refresh has completed, BATTLE is pressed (a new pilot gets a room with bots only).",
        };
        var mission = new Option<bool>("--mission")
        {
            Description = "Go into a mission: the first-run tutorial counts as seen, a refused sign-in goes on as a guest, and once "
                + "the hangar's first refresh has completed, the first mission the backend offers starts.",
        };
        var skipTutorial = new Option<bool>("--skip-tutorial")
        {
            Description = "Count the first-run tutorial as seen, so a first start goes on to the hangar.",
        };
        var openWindow = new Option<string?>("--open-window")
        {
            HelpName = "NAME",
            Description = "Once the hangar's first refresh has completed, open hangar window NAME on top ("
                + (HangarWindows.Names.Count > 0 ? string.Join(", ", HangarWindows.Names) : "none yet") + ").",
        };
        // A misspelt window name fails at the command line instead of after the hangar has loaded.
        // While HangarWindows.Names is empty, any name is refused with "(known: none)".
        openWindow.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } name && !HangarWindows.Names.Contains(name))
            {
                r.AddError($"there is no window '{name}' (known: {(HangarWindows.Names.Count > 0 ? string.Join(", ", HangarWindows.Names) : "none")}).");
            }
        });
        var stay = new Option<double?>("--stay")
        {
            HelpName = "S",
            Description = "With --until-scene: stay S seconds of game time (60 frames a second, whatever the machine's speed) after "
                + "the scene's first drawn frame, then take the screenshot and exit 0 (--timeout bounds only the wait for the scene).",
            CustomParser = r => ParseNumber<double>(r, "--stay needs a positive number of seconds",
                text => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s > 0 ? s : (double?)null),
        };
        var fxCase = new Option<string?>("--fx-case")
        {
            HelpName = "CASE",
            Description = $"With --scene {FxCheckScene.SceneName}: the effect shown at frame {FxCheckScene.EventFrame}: " + string.Join(", ", FxCheckScene.Cases) + " (default trail).",
        };
        fxCase.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } name && !FxCheckScene.Cases.Contains(name))
            {
                r.AddError($"--fx-case needs one of {string.Join(", ", FxCheckScene.Cases)}, not '{name}'.");
            }
        });
        // The three options share one rule, so a scene name is judged alike wherever it is given.
        // An option without a value gives null and passes this check.
        foreach (var named in new[] { scene, untilScene, thenScene })
        {
            named.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } name && !sceneNames.Contains(name))
                {
                    // Sorted ordinally because a set promises no useful order; the message then
                    // lists the scenes the same way in each run.
                    r.AddError($"there is no scene '{name}' (known: {string.Join(", ", sceneNames.Order(StringComparer.Ordinal))}).");
                }
            });
        }

        // An option has to be in this list to be recognised; one that is only declared above would
        // be rejected as unknown when used.
        var root = new RootCommand("Velthornix: the game. Starts the local services in this process unless --servers names others, then opens the window.")
        {
            home, frames, screenshot, screenshotEvery, untilScene, scene, thenScene, timeout, servers, map, battle, mission, skipTutorial, openWindow, stay, fxCase,
        };
        // Rules between options belong on the root command, where the results of the others can be
        // looked up. The tests are independent and none returns early, so "--timeout 5 --stay 2"
        // without --until-scene collects two messages.
        root.Validators.Add(r =>
        {
            // Only a --timeout that was really typed counts; an implicit result, one the parser
            // supplies for a default, must not demand --until-scene.
            if (r.GetResult(timeout) is { Implicit: false } && r.GetResult(untilScene) is null)
            {
                r.AddError("--timeout only applies with --until-scene.");
            }
            if (r.GetResult(screenshotEvery) is not null && r.GetResult(screenshot) is null)
            {
                r.AddError("--screenshot-every only applies with --screenshot.");
            }
            if (r.GetResult(stay) is not null && r.GetResult(untilScene) is null)
            {
                r.AddError("--stay only applies with --until-scene.");
            }
            if (r.GetResult(battle) is not null && r.GetResult(scene) is not null)
            {
                r.AddError("--battle starts from the first scene; it does not go with --scene.");
            }
            if (r.GetResult(mission) is not null && (r.GetResult(scene) is not null || r.GetResult(battle) is not null))
            {
                r.AddError("--mission starts from the first scene; it goes with neither --scene nor --battle.");
            }
            // GetValue gives null when --scene is absent, so --fx-case on its own is refused as
            // well as --fx-case with another scene.
            if (r.GetResult(fxCase) is not null && r.GetValue(scene) != FxCheckScene.SceneName)
            {
                r.AddError($"--fx-case only applies with --scene {FxCheckScene.SceneName}.");
            }
            // Either the gameplay scene or --battle is enough. --mission is not, so "--mission
            // --map N" is refused.
            if (r.GetResult(map) is not null && r.GetValue(scene) != Utilities.GAMEPLAY_SCENE && r.GetResult(battle) is null)
            {
                r.AddError($"--map only applies with --scene {Utilities.GAMEPLAY_SCENE} or --battle.");
            }
        });

        var result = root.Parse(args);
        exitCode = Handle(result, "Velthornix", output, error);
        // Zero counts as handled too: after --help the caller gets null and status 0, and must
        // quit instead of starting.
        if (exitCode >= 0)
        {
            return null;
        }
        // Replaces Handle's -1, which is only a signal between the two methods and not an exit
        // status.
        exitCode = 0;
        return new AppOptions
        {
            Home = result.GetValue(home),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            UntilScene = result.GetValue(untilScene),
            Scene = result.GetValue(scene),
            TimeoutSeconds = result.GetValue(timeout) ?? 60,
            Servers = result.GetValue(servers),
            Map = result.GetValue(map),
            Battle = result.GetValue(battle),
            Mission = result.GetValue(mission),
            SkipTutorial = result.GetValue(skipTutorial),
            OpenWindow = result.GetValue(openWindow),
            ThenScene = result.GetValue(thenScene),
            StaySeconds = result.GetValue(stay),
            FxCase = result.GetValue(fxCase),
            ScreenshotEvery = result.GetValue(screenshotEvery),
        };
    }

    /// <summary>
    /// Reports usage errors (status 2) or runs the built-in actions such as --help (their status); -1 when the program
    /// should go on and start.
    /// </summary>
    internal static int Handle(ParseResult result, string program, TextWriter output, TextWriter error)
    {
        // Errors are looked at before the action, so a faulty command line runs no action. Each
        // message gets its own line behind the program name, as in "Velthornix: --stay only
        // applies with --until-scene."
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine($"{program}: {e.Message}");
            }
            error.WriteLine($"Try '--help' for the options.");
            return UsageError;
        }
        if (result.Action is not null)
        {
            // The writers are passed on so that help text goes to the caller's output instead of
            // the console. An action's status must be zero or more, since Parse reads a negative
            // one as leave to start.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }
        return -1;
    }

    /// <summary>
    /// Runs one option's text through its parse callback, where null means refused. The struct
    /// constraint makes T? a real nullable, which keeps a refusal apart from a parsed zero. For
    /// "--frames 0" the callback returns null and the error reads "--frames needs a whole number of
    /// frames, at least 1 (got '0')."
    /// </summary>
    private static T? ParseNumber<T>(ArgumentResult r, string message, Func<string, T?> parse)
        where T : struct
    {
        // Anything but exactly one token leaves no text to quote, so the message then ends without
        // the "got" part.
        string? text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
        if (text is not null && parse(text) is { } value)
        {
            return value;
        }
        r.AddError(text is null ? message + "." : $"{message} (got '{text}').");
        // This null is not mistaken for a left-out option: the error just added makes Handle
        // return UsageError, and no record is built.
        return null;
    }
}
