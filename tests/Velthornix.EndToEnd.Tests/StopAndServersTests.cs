using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The game and the services stopped by a signal as a normal quit, and the game played against a separately run
/// <c>Velthornix.Server</c> through the servers file it leaves for players.
/// </summary>
public sealed class StopAndServersTests : IDisposable
{
    private const int SigTerm = 15;

    // Bounds for a hang, not speeds: a machine shared by many builds and test runs can be ten times slower than an
    // idle one.
    private static readonly TimeSpan s_stopLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan s_startLimit = AppProcess.Limit;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "velthornix-stop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [WindowFact]
    public async Task SigtermEndsTheGameAsANormalQuitWithItsPreferencesSaved()
    {
        string home = Path.Combine(_root, "game");
        using var game = RunningProcess.Start(true, "Velthornix.App.dll", "--home", home);
        // The start-up chain has stored the device id once the bundles are being loaded.
        await game.WaitForLineAsync(l => l.Contains("AssetBundleManager: Loading Asset Bundle", StringComparison.Ordinal), s_startLimit);

        // The game itself, whichever process of the tree it is: its lock file names it.
        game.Signal(SigTerm, int.Parse(File.ReadAllText(Path.Combine(home, Engine.IO.DataDirectoryLock.FileName)).Trim(), System.Globalization.CultureInfo.InvariantCulture));
        int status = await game.WaitForExitAsync(s_stopLimit);

        Assert.True(status == 0, $"status {status}\n{game.Text()}");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(home, "prefs.json")));
        Assert.True(prefs.RootElement.GetProperty("entries").TryGetProperty("DEVICE_ID", out _), "the device id was not saved");
        // The embedded services stopped with the game, rather than being torn down by the exit.
        Assert.Contains(game.Errors, l => l.Contains("Battle server on", StringComparison.Ordinal) && l.EndsWith(" stopped", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task AGameOnAnotherDataDirectoryPlaysAgainstASeparateServerThroughItsServersFile()
    {
        string serverHome = Path.Combine(_root, "server");
        string gameHome = Path.Combine(_root, "game");
        using var server = RunningProcess.Start(false, "Velthornix.Server.dll", "--home", serverHome);
        string addresses = await server.WaitForLineAsync(l => l.StartsWith("{\"backend\":", StringComparison.Ordinal), s_startLimit);

        // The players' file: owner-only, holding the secret that appears on neither output stream.
        string clientFile = Path.Combine(serverHome, "client-servers.json");
        await server.WaitForLineAsync(l => l.Contains(clientFile, StringComparison.Ordinal), s_startLimit);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(clientFile));
        }
        using (var file = JsonDocument.Parse(File.ReadAllText(clientFile)))
        {
            string secret = file.RootElement.GetProperty("verificationSecret").GetString()!;
            Assert.Equal(372, secret.Length);
            Assert.DoesNotContain(secret, server.Text());
            using var printed = JsonDocument.Parse(addresses);
            Assert.Equal(printed.RootElement.GetProperty("battle").GetString(), file.RootElement.GetProperty("battle").GetString());
        }

        // The hangar shows before its profile fetch answers: wait for the profile itself, then quit.
        using (var game = RunningProcess.Start(true, "Velthornix.App.dll", "--home", gameHome, "--servers", clientFile, "--skip-tutorial"))
        {
            await game.WaitForLineAsync(l => l.Contains("Profile shown in the hangar.", StringComparison.Ordinal), s_startLimit);
            game.Signal(SigTerm);
            int quit = await game.WaitForExitAsync(s_stopLimit);
            Assert.True(quit == 0, $"status {quit}\n{game.Text()}");
        }
        var lines = File.ReadAllLines(Path.Combine(gameHome, "analytics.jsonl")).Where(l => l.Length > 0)
            .Select(l => JsonNode.Parse(l)!).ToArray();
        Assert.Contains("Loading hangar completed", lines.Select(e => (string?)e["event"]));
        // Failures are reported as error lines, not as events.
        Assert.DoesNotContain(lines, e => e["error"] is not null);
        Assert.False(File.Exists(Path.Combine(gameHome, "backend.db")), "the game started services of its own");
        // Signed in on the server's backend, and the battle server checked the verification.
        await server.WaitForLineAsync(l => l.Contains("verified as character", StringComparison.Ordinal), s_stopLimit);

        // A game holding another deployment's secret is refused, and says so in the failure dialog.
        string wrongFile = Path.Combine(_root, "wrong-secret.json");
        var wrong = JsonNode.Parse(File.ReadAllText(clientFile))!.AsObject();
        wrong["verificationSecret"] = new string('A', 372);
        File.WriteAllText(wrongFile, wrong.ToJsonString());
        string refusedHome = Path.Combine(_root, "refused");
        var refused = await AppProcess.RunAsync(true, "--home", refusedHome, "--servers", wrongFile, "--skip-tutorial", "--until-scene", "hangar", "--timeout", AppProcess.SceneTimeout);
        Assert.True(refused.ExitCode == 0, $"status {refused.ExitCode}\n{refused.Errors}");
        await server.WaitForLineAsync(l => l.Contains("verification refused", StringComparison.Ordinal), s_stopLimit);
        var failures = File.ReadAllLines(Path.Combine(refusedHome, "analytics.jsonl")).Where(l => l.Length > 0)
            .Select(l => JsonNode.Parse(l)!).Where(e => e["error"] is not null).Select(e => e.ToJsonString()).ToArray();
        Assert.Contains(failures, f => f.Contains("wrong-verification-token", StringComparison.Ordinal));
        Assert.DoesNotContain(refused.Errors.Split('\n'), l => l.Contains("Missing term 'wrong-verification-token'", StringComparison.Ordinal));

        server.Signal(SigTerm);
        int status = await server.WaitForExitAsync(s_stopLimit);
        Assert.True(status == 0, $"server status {status}\n{server.Text()}");
    }

    [WindowFact]
    public async Task ABattleAgainstAServerThatRefusesTheSignInGoesOnAsAGuest()
    {
        string serverHome = Path.Combine(_root, "server");
        string gameHome = Path.Combine(_root, "game");
        using var server = RunningProcess.Start(false, "Velthornix.Server.dll", "--home", serverHome, "--refuse-sign-in");
        string clientFile = Path.Combine(serverHome, "client-servers.json");
        await server.WaitForLineAsync(l => l.Contains(clientFile, StringComparison.Ordinal), s_startLimit);

        var game = await AppProcess.RunAsync(true,
            "--home", gameHome, "--servers", clientFile, "--battle", "--until-scene", "gameplay-scene", "--timeout", AppProcess.SceneTimeout);

        Assert.True(game.ExitCode == 0, $"status {game.ExitCode}\n{game.Errors}");
        Assert.Contains("The sign-in was refused; going on as a guest.", game.Errors);
        var events = File.ReadAllLines(Path.Combine(gameHome, "analytics.jsonl")).Where(l => l.Length > 0)
            .Select(l => (string?)JsonNode.Parse(l)!["event"]).ToArray();
        Assert.Contains("Initialization Guest", events);
        Assert.DoesNotContain("Initialization Google Play Succes", events);
    }
}
