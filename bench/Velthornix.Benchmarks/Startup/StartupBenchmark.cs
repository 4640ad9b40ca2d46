using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Velthornix.Benchmarks.Startup;

/// <summary>
/// The game from launch to the hangar's first uncovered frame, as a player starts it: the App's own Release build
/// with <c>--skip-tutorial --until-scene hangar</c>, on a data directory used before (warm) or a new empty one each
/// time (fresh: the content is built and the pilot is created). Each run's "Start-up to" line splits the time into
/// the screen and loading fades, the waits for the backend's answers and the bundle downloads, and the program's own
/// work, and counts the methods the runtime compiled on the way (few where the build is precompiled); the medians of
/// those are printed after the runs. Needs a display (run under xvfb-run).
/// </summary>
/// <remarks>
/// With the environment variable <c>STARTUP_BASELINE</c> naming another checkout of the repository (an older
/// commit, say), every run also starts that checkout's App, on data directories of its own, right before or after
/// this one (the order alternates), and its medians and this build's ratio to them are printed as well: both are
/// measured under the same load, which on a shared machine changes more between two benchmark runs than the
/// difference being looked for.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MedianColumn]
public partial class StartupBenchmark
{
    private const string BaselineVariable = "STARTUP_BASELINE";
    private readonly Side _current = new("this build");
    private Side? _baseline;
    private string _root = "";
    private int _launches;

    [Params("warm", "fresh")]
    public string Start { get; set; } = "warm";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "velthornix-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        _current.App = BuildApp(RepositoryRoot());
        _current.Home = Path.Combine(_root, "home");
        if (Environment.GetEnvironmentVariable(BaselineVariable) is { Length: > 0 } baseline)
        {
            _baseline = new Side("baseline " + baseline) { App = BuildApp(Path.GetFullPath(baseline)), Home = Path.Combine(_root, "home-baseline") };
        }
        if (Start == "warm")
        {
            Launch(_current);
            if (_baseline is not null)
            {
                Launch(_baseline);
            }
        }
    }

    [IterationSetup]
    public void NewHome()
    {
        if (Start == "fresh")
        {
            _current.Home = Path.Combine(_root, "home-" + Guid.NewGuid().ToString("N"));
            if (_baseline is not null)
            {
                _baseline.Home = Path.Combine(_root, "home-baseline-" + Guid.NewGuid().ToString("N"));
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var current = Counted(_current);
        if (current.Count > 0)
        {
            Console.WriteLine(Summary(_current.Name, current));
        }
        if (_baseline is not null && Counted(_baseline) is { Count: > 0 } baseline && current.Count > 0)
        {
            Console.WriteLine(Summary(_baseline.Name, baseline));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// Start-up {Start}, this build over the baseline, medians: own work {MedianOf(current, f => f.Own) / MedianOf(baseline, f => f.Own):0.00}x, before the first frame {MedianOf(current, f => f.BeforeFirstFrame) / MedianOf(baseline, f => f.BeforeFirstFrame):0.00}x, late frames {MedianOf(current, f => f.Late)} against {MedianOf(baseline, f => f.Late)}"));
        }
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }

    /// <summary>One start, to the hangar (and one of the baseline's, when there is one).</summary>
    [Benchmark]
    public void LaunchToHangar()
    {
        if (_baseline is null)
        {
            Launch(_current);
            return;
        }
        bool baselineFirst = _launches++ % 2 == 1;
        Launch(baselineFirst ? _baseline : _current);
        Launch(baselineFirst ? _current : _baseline);
    }

    // The warm-up runs are the first ones; only the counted ones go into the medians.
    private static List<Figures> Counted(Side side) => side.Runs.Skip(Math.Max(0, side.Runs.Count - 5)).ToList();

    private string Summary(string name, List<Figures> counted)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"// Start-up {Start} ({name}), medians of {counted.Count} runs: launch to hangar {Median(counted, f => f.Total)}, fades {Median(counted, f => f.Fades)}, waits for answers and downloads {Median(counted, f => f.Waits)}, own work {Median(counted, f => f.Own)} (before the first frame {Median(counted, f => f.BeforeFirstFrame)}); late frames {Median(counted, f => f.Late)}, slowest frame {Median(counted, f => f.Slowest)} ms");
        // A build older than the split of the late frames, or the count of compiled methods, in its line has none to report.
        if (counted.TrueForAll(f => f.LateFromWork is not null))
        {
            line += string.Create(CultureInfo.InvariantCulture,
                $"; late from our own work {Median(counted, f => f.LateFromWork!.Value)}, the slowest frame's own work {Median(counted, f => f.SlowestWork!.Value)} ms, collections paused {Median(counted, f => f.Paused!.Value)} ms");
        }
        if (counted.TrueForAll(f => f.Stand is not null))
        {
            line += string.Create(CultureInfo.InvariantCulture, $"; the first ship on the stand {Median(counted, f => f.Stand!.Value)} ms of own work");
        }
        return counted.TrueForAll(f => f.Compiled is not null)
            ? line + string.Create(CultureInfo.InvariantCulture, $"; methods compiled at run time {Median(counted, f => f.Compiled!.Value)} ({Median(counted, f => f.CompileSeconds!.Value)} s)")
            : line;
    }

    private static string BuildApp(string repository)
    {
        var project = Path.Combine(repository, "src", "Velthornix.App");
        Run("dotnet", ["build", "-c", "Release", project], out _);
        return Path.Combine(project, "bin", "Release", "net10.0", "Velthornix.App.dll");
    }

    private static void Launch(Side side)
    {
        int status = Run("dotnet", [side.App, "--home", side.Home, "--skip-tutorial", "--until-scene", "hangar", "--timeout", "300"], out string output);
        var line = StartupLine().Match(output);
        if (status != 0 || !line.Success)
        {
            throw new InvalidOperationException($"The game ({side.Name}) ended with {status} without its start-up line:\n{output}");
        }
        double Number(string group) => double.Parse(line.Groups[group].Value, CultureInfo.InvariantCulture);
        double? Optional(string group) => line.Groups[group].Success ? Number(group) : null;
        side.Runs.Add(new Figures(Number("total"), Number("fades"), Number("waits"), Number("own"), Number("first"), Number("late"), Number("slowest"), Optional("compiled"), Optional("compiling"))
        {
            LateFromWork = Optional("lateown"),
            SlowestWork = Optional("slowestwork"),
            Paused = Optional("paused"),
            Stand = Optional("stand"),
        });
    }

    private static int Run(string file, string[] arguments, out string output)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        output += errors.GetAwaiter().GetResult();
        if (file == "dotnet" && arguments[0] == "build" && process.ExitCode != 0)
        {
            throw new InvalidOperationException("The game did not build:\n" + output);
        }
        return process.ExitCode;
    }

    private static double MedianOf(List<Figures> runs, Func<Figures, double> figure)
    {
        var sorted = runs.Select(figure).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Median(List<Figures> runs, Func<Figures, double> figure)
    {
        var sorted = runs.Select(figure).Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{MedianOf(runs, figure):0.##} ({sorted[0]:0.##}-{sorted[^1]:0.##})");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velthornix.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Run the benchmarks from inside the repository.");
    }

    [GeneratedRegex(@"Start-up to 'hangar': (?<total>[\d.]+) s from launch; fades (?<fades>[\d.]+) s, waits for answers and downloads (?<waits>[\d.]+) s, own work (?<own>[\d.]+) s \((?<first>[\d.]+) s before the first frame\); \d+ frames, (?<late>\d+) late( \((?<lateown>\d+) from our own work, \d+ from the present\))?, the slowest (?<slowest>\d+) ms( \(its own work at most (?<slowestwork>\d+) ms\)(, the first ship on the stand (?<stand>\d+) ms of own work)?; [\d/]+ collections of generations 0/1/2 \((?<paused>\d+) ms paused\))?(; (?<compiled>\d+) methods compiled at run time \((?<compiling>[\d.]+) s)?")]
    private static partial Regex StartupLine();

    private sealed record Figures(double Total, double Fades, double Waits, double Own, double BeforeFirstFrame, double Late, double Slowest, double? Compiled, double? CompileSeconds)
    {
        // Of the late frames, those whose update and drawing before the present took that long alone.
        public double? LateFromWork { get; init; }

        // The longest update and drawing of one frame before its present.
        public double? SlowestWork { get; init; }

        // Milliseconds the garbage collector paused the process.
        public double? Paused { get; init; }

        // The own work of the frame that first put a ship on the hangar's stand.
        public double? Stand { get; init; }
    }

    private sealed class Side(string name)
    {
        public string Name { get; } = name;
        public string App { get; set; } = "";
        public string Home { get; set; } = "";
        public List<Figures> Runs { get; } = [];
    }
}
