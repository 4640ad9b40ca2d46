using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velthornix.Benchmarks.Backend;

/// <summary>
/// The backend running as its own process (the server executable), so that the load is measured across loopback
/// from a second process. Its data files are a copy of the repository's, with a starting balance large enough for
/// any number of purchases.
/// </summary>
internal sealed class BackendProcess : IDisposable
{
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
        File.WriteAllText(economyPath, economy.ToJsonString());

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "run", "-c", "Release", "--project", Path.Combine(root, "src", "Velthornix.Server"), "--", "--home", home, "--data", data })
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var firstLine = process.StandardOutput.ReadLineAsync().WaitAsync(s_startTimeout).GetAwaiter().GetResult()
            ?? throw new InvalidOperationException("The server ended before printing its addresses.");
        var address = JsonDocument.Parse(firstLine).RootElement.GetProperty("backend").GetString()!;
        return new BackendProcess(process, home, new Uri(address + "/"));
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
