using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// The backend running as its own process (the server executable), so that the load is measured across loopback
/// from a second process; or the bare baseline service, also in a process of its own. The backend's data files are
/// a copy of the repository's, with a starting credit balance large enough for any number of purchases and a
/// crystallit balance of <see cref="StartingCrystallit"/>.
/// </summary>
internal sealed class BackendProcess : IDisposable
{
    /// <summary>Every new pilot's crystallit: twenty credit packs of 250 and 100 over.</summary>
    public const double StartingCrystallit = 20 * 250 + 100;

    private static readonly TimeSpan s_startTimeout = TimeSpan.FromMinutes(3);
    private readonly Process _process;
    private readonly string _home;

    private BackendProcess(Process process, string home, Uri address)
    {
        _process = process;
        _home = home;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>The processor time the service's process has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>The verification secret the server generated into its settings file.</summary>
    public string Secret => JsonNode.Parse(File.ReadAllText(Path.Combine(_home, "settings.json")))!["verificationSecret"]!.GetValue<string>();

    public static BackendProcess Start()
    {
        var root = RepositoryRoot();
        var home = Path.Combine(Path.GetTempPath(), "velthornix-bench-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(home, "content");
        CopyData(Path.Combine(root, "data"), data);

        var economyPath = Path.Combine(data, "economy.json");
        var economy = JsonNode.Parse(File.ReadAllText(economyPath))!;
        economy["newCharacter"]!["credits"] = 1e12;
        economy["newCharacter"]!["crystallit"] = StartingCrystallit;
        File.WriteAllText(economyPath, economy.ToJsonString());

        // Built first, then run as its own process (not under "dotnet run"), so that its processor time can be read.
        var project = Path.Combine(root, "src", "Velthornix.Server");
        using (var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", project]) { RedirectStandardOutput = true, UseShellExecute = false })
            ?? throw new InvalidOperationException("dotnet build did not start."))
        {
            build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0)
            {
                throw new InvalidOperationException("The server did not build.");
            }
        }

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Path.Combine(project, "bin", "Release", "net10.0", "Velthornix.Server.dll"), "--home", home, "--data", data })
        {
            start.ArgumentList.Add(argument);
        }

        var (process, firstLine) = Launch(start);
        var address = JsonDocument.Parse(firstLine).RootElement.GetProperty("backend").GetString()!;
        return new BackendProcess(process, home, new Uri(address + "/"));
    }

    /// <summary>Starts the bare baseline service from this project's Release build.</summary>
    public static BackendProcess StartBare()
    {
        var dll = Path.Combine(RepositoryRoot(), "bench", "Velthornix.Benchmarks", "bin", "Release", "net10.0", "Velthornix.Benchmarks.dll");
        if (!File.Exists(dll))
        {
            throw new InvalidOperationException($"The bare service needs the Release build of the benchmarks at {dll}.");
        }

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(BareService.Argument);
        var (process, firstLine) = Launch(start);
        var home = Path.Combine(Path.GetTempPath(), "velthornix-bare-" + Guid.NewGuid().ToString("N"));
        return new BackendProcess(process, home, new Uri(firstLine.Trim().TrimEnd('/') + "/"));
    }

    private static (Process Process, string FirstLine) Launch(ProcessStartInfo start)
    {
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var firstLine = process.StandardOutput.ReadLineAsync().WaitAsync(s_startTimeout).GetAwaiter().GetResult()
            ?? throw new InvalidOperationException("The server ended before printing its address.");
        return (process, firstLine);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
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

    private static void CopyData(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
