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
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MedianColumn]
public partial class StartupBenchmark
{
    private readonly List<Figures> _runs = [];
    private string _root = "";
    private string _app = "";
    private string _home = "";

    [Params("warm", "fresh")]
    public string Start { get; set; } = "warm";

    [GlobalSetup]
    public void Setup()
    {
        var repository = RepositoryRoot();
        var project = Path.Combine(repository, "src", "Velthornix.App");
        Run("dotnet", ["build", "-c", "Release", project], out _);
        _app = Path.Combine(project, "bin", "Release", "net10.0", "Velthornix.App.dll");
        _root = Path.Combine(Path.GetTempPath(), "velthornix-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        if (Start == "warm")
        {
            _home = Path.Combine(_root, "home");
            Launch();
        }
    }

    [IterationSetup]
    public void NewHome()
    {
        if (Start == "fresh")
        {
            _home = Path.Combine(_root, "home-" + Guid.NewGuid().ToString("N"));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The warm-up runs are the first ones; only the counted ones go into the medians.
        var counted = _runs.Skip(Math.Max(0, _runs.Count - 5)).ToList();
        if (counted.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// Start-up {Start}, medians of {counted.Count} runs: launch to hangar {Median(counted, f => f.Total)}, fades {Median(counted, f => f.Fades)}, waits for answers and downloads {Median(counted, f => f.Waits)}, own work {Median(counted, f => f.Own)} (before the first frame {Median(counted, f => f.BeforeFirstFrame)}); late frames {Median(counted, f => f.Late)}, slowest frame {Median(counted, f => f.Slowest)} ms; methods compiled at run time {Median(counted, f => f.Compiled)} ({Median(counted, f => f.CompileSeconds)} s)"));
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

    /// <summary>One start, to the hangar.</summary>
    [Benchmark]
    public void LaunchToHangar() => Launch();

    private void Launch()
    {
        int status = Run("dotnet", [_app, "--home", _home, "--skip-tutorial", "--until-scene", "hangar", "--timeout", "300"], out string output);
        var line = StartupLine().Match(output);
        if (status != 0 || !line.Success)
        {
            throw new InvalidOperationException($"The game ended with {status} without its start-up line:\n{output}");
        }
        double Number(string group) => double.Parse(line.Groups[group].Value, CultureInfo.InvariantCulture);
        _runs.Add(new Figures(Number("total"), Number("fades"), Number("waits"), Number("own"), Number("first"), Number("late"), Number("slowest"), Number("compiled"), Number("compiling")));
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

    private static string Median(List<Figures> runs, Func<Figures, double> figure)
    {
        var sorted = runs.Select(figure).Order().ToArray();
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"{median:0.##} ({sorted[0]:0.##}-{sorted[^1]:0.##})");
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

    [GeneratedRegex(@"Start-up to 'hangar': (?<total>[\d.]+) s from launch; fades (?<fades>[\d.]+) s, waits for answers and downloads (?<waits>[\d.]+) s, own work (?<own>[\d.]+) s \((?<first>[\d.]+) s before the first frame\); \d+ frames, (?<late>\d+) late, the slowest (?<slowest>\d+) ms; (?<compiled>\d+) methods compiled at run time \((?<compiling>[\d.]+) s")]
    private static partial Regex StartupLine();

    private sealed record Figures(double Total, double Fades, double Waits, double Own, double BeforeFirstFrame, double Late, double Slowest, double Compiled, double CompileSeconds);
}
