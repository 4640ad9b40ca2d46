/*
 * Starts the game or the services once per named case, with arguments or a data directory that
 * make the start fail, and compares the outcome with what the case expects. The cases sit in one
 * static table; the test gets a name, lets that case prepare the directory, hashes the files
 * there, runs the process and hashes them again. Preparation works on the test instance, which
 * owns the temporary root and a lock that may be held during the run. Disposal therefore undoes
 * what preparation did to permissions and locks before it deletes the root.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Velthornix.Engine.IO;

namespace Velthornix.EndToEnd.Tests;

/// <summary>
/// The ways a start of the game ends before play: the exit status, the first line of the message, and the data
/// directory left as it was (only the lock file and the log may appear in it).
/// </summary>
public sealed class ExitPathTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the Guid gives every case a root of its own
    /// and a lock or damaged file doesn't carry over to the next.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velthornix-exit-" + Guid.NewGuid().ToString("N"));

    public ExitPathTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// One level below the root, so that files written beside it, such as servers.json and
    /// whole.db, stay out of the snapshots.
    /// </summary>
    private string Home => Path.Combine(_root, "home");

    /// <summary>A case: how to prepare the root (the data directory is root/home), the arguments, the environment, the status, the message.</summary>
    private sealed record Case(Action<ExitPathTests> Prepare, string[] Args, int Status, string Message, Dictionary<string, string?>? Environment = null)
    {
        /// <summary>The services alone rather than the game.</summary>
        public bool Server => Message.StartsWith("Velthornix.Server:", StringComparison.Ordinal);
    }

    /// <summary>
    /// A message is compared as a prefix, so an entry may stop where the rest varies, as in
    /// "(known: first, ". The marks {home} and {root} stand for paths that are known only once a
    /// test instance exists, and the test fills them in; the interpolated strings double the braces
    /// to keep the mark. Preparations take the instance as an argument because the table is static.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        // Usage errors.
        ["unknown option"] = new(_ => { }, ["--bogus"], 2, "Velthornix: Unrecognized command or argument '--bogus'."),
        ["frames without a value"] = new(_ => { }, ["--frames"], 2, "Velthornix: Required argument missing for option: '--frames'."),
        ["frames zero"] = new(_ => { }, ["--frames", "0"], 2, "Velthornix: --frames needs a whole number of frames, at least 1 (got '0')."),
        ["frames not a number"] = new(_ => { }, ["--frames", "ten"], 2, "Velthornix: --frames needs a whole number of frames, at least 1 (got 'ten')."),
        ["timeout without until-scene"] = new(_ => { }, ["--timeout", "5"], 2, "Velthornix: --timeout only applies with --until-scene."),
        ["negative timeout"] = new(_ => { }, ["--until-scene", "first", "--timeout", "-1"], 2, "Velthornix: --timeout needs a positive number of seconds (got '-1')."),
        ["screenshot without a file"] = new(_ => { }, ["--screenshot"], 2, "Velthornix: Required argument missing for option: '--screenshot'."),
        ["a picture series without its file"] = new(_ => { }, ["--screenshot-every", "30"], 2, "Velthornix: --screenshot-every only applies with --screenshot."),
        ["a picture series of no frames"] = new(_ => { }, ["--screenshot", "a.png", "--screenshot-every", "0"], 2, "Velthornix: --screenshot-every needs a whole number of frames, at least 1 (got '0')."),
        ["until an unknown scene"] = new(_ => { }, ["--until-scene", "no-such-scene"], 2, "Velthornix: there is no scene 'no-such-scene' (known: first, "),
        ["an unknown scene"] = new(_ => { }, ["--scene", "no-such-scene"], 2, "Velthornix: there is no scene 'no-such-scene' (known: first, "),
        ["then an unknown scene"] = new(_ => { }, ["--then-scene", "no-such-scene"], 2, "Velthornix: there is no scene 'no-such-scene' (known: first, "),
        ["an unknown hangar window"] = new(_ => { }, ["--open-window", "no-such-window"], 2, "Velthornix: there is no window 'no-such-window' (known: "),
        ["a map outside the maps"] = new(_ => { }, ["--scene", "gameplay-scene", "--map", "6"], 2, "Velthornix: --map needs one of the maps 0, 1, 2, 3, 4, 5 (got '6')."),
        ["a negative map"] = new(_ => { }, ["--scene", "gameplay-scene", "--map", "-1"], 2, "Velthornix: --map needs one of the maps 0, 1, 2, 3, 4, 5 (got '-1')."),
        ["a map without the battle scene"] = new(_ => { }, ["--map", "2"], 2, "Velthornix: --map only applies with --scene gameplay-scene or --battle."),
        ["stay without until-scene"] = new(_ => { }, ["--stay", "5"], 2, "Velthornix: --stay only applies with --until-scene."),
        ["stay zero"] = new(_ => { }, ["--until-scene", "hangar", "--stay", "0"], 2, "Velthornix: --stay needs a positive number of seconds (got '0')."),
        ["stay not a number"] = new(_ => { }, ["--until-scene", "hangar", "--stay", "NaN"], 2, "Velthornix: --stay needs a positive number of seconds (got 'NaN')."),
        ["battle with a scene"] = new(_ => { }, ["--battle", "--scene", "hangar"], 2, "Velthornix: --battle starts from the first scene; it does not go with --scene."),
        ["mission with a battle"] = new(_ => { }, ["--mission", "--battle"], 2, "Velthornix: --mission starts from the first scene; it goes with neither --scene nor --battle."),

        // The data directory.
        ["data directory in use"] = new(t => t.HoldLock(), [], 2, $"Velthornix: the data directory {{home}} is already in use by process {Environment.ProcessId}."),
        ["data directory not writable"] = new(t => t.MakeReadOnly(), [], 2, "Velthornix: the data directory {home} can't be written ("),

        // The backend's database.
        ["database not a database"] = new(t => t.WriteDatabase(bytes => RandomNumberGenerator.GetBytes(8192)), [], 1,
            "Velthornix: the backend database {home}/backend.db is damaged (SQLite Error 26: 'file is not a database'); restore it from a backup or move it away, then start again."),
        ["database truncated"] = new(t => t.WriteDatabase(bytes => bytes[..(bytes.Length / 2)]), [], 1,
            "Velthornix: the backend database {home}/backend.db is damaged (SQLite Error 11: 'database disk image is malformed'); restore it from a backup or move it away"),
        ["database malformed"] = new(t => t.WriteDatabase(Garble), [], 1,
            "Velthornix: the backend database {home}/backend.db is damaged (SQLite Error 11: 'database disk image is malformed'); restore it from a backup or move it away"),

        // The display.
        ["display that can't be opened"] = new(_ => { }, [], 1, "Velthornix: The display ':987' can't be opened",
            new() { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = "" }),

        // The services alone stop on the same faults of their data directory.
        ["server: unknown option"] = new(_ => { }, ["--bogus"], 2, "Velthornix.Server: Unrecognized command or argument '--bogus'."),
        ["server: port base out of range"] = new(_ => { }, ["--port-base", "70000"], 2, "Velthornix.Server: --port-base needs a port from 0 to 65530 (got 70000)."),
        ["server: data directory in use"] = new(t => t.HoldLock(), [], 2, $"Velthornix.Server: the data directory {{home}} is already in use by process {Environment.ProcessId}."),
        ["server: database truncated"] = new(t => t.WriteDatabase(bytes => bytes[..(bytes.Length / 2)]), [], 1,
            "Velthornix.Server: the backend database {home}/backend.db is damaged (SQLite Error 11: 'database disk image is malformed'); restore it from a backup or move it away"),

        // The servers file.
        ["servers file missing"] = new(_ => { }, ["--servers", "{root}/none.json"], 2, "Velthornix: the servers file '{root}/none.json' can't be read: "),
        ["servers file not JSON"] = new(t => t.Servers("backend"), ["--servers", "{root}/servers.json"], 2, "Velthornix: the servers file '{root}/servers.json' is not JSON ("),
        ["servers file empty object"] = new(t => t.Servers("{}"), ["--servers", "{root}/servers.json"], 2,
            "Velthornix: the servers file '{root}/servers.json': the field \"backend\" is missing."),
        ["servers file empty field"] = new(t => t.Servers("""{"backend": "http://10.0.0.5:5000", "battle": "10.0.0.5:5001", "rooms": "", "assets": "http://10.0.0.5:5003/"}"""),
            ["--servers", "{root}/servers.json"], 2, "Velthornix: the servers file '{root}/servers.json': the field \"rooms\" is empty."),
        ["servers file battle without port"] = new(t => t.Servers("""{"backend": "http://10.0.0.5:5000", "battle": "10.0.0.5", "rooms": "10.0.0.5:5002", "assets": "http://10.0.0.5:5003/"}"""),
            ["--servers", "{root}/servers.json"], 2, "Velthornix: the servers file '{root}/servers.json': the field \"battle\" is not HOST:PORT (got '10.0.0.5')."),
        ["servers file backend not a URL"] = new(t => t.Servers("""{"backend": 5000, "battle": "10.0.0.5:5001", "rooms": "10.0.0.5:5002", "assets": "http://10.0.0.5:5003/"}"""),
            ["--servers", "{root}/servers.json"], 2, "Velthornix: the servers file '{root}/servers.json': the field \"backend\" is not text."),
    };

    /// <summary>
    /// Just the names go to xUnit, since a Case holds a delegate, which can't be serialized; with
    /// names the runner can list and run each case separately.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AStartThatCannotGoOnSaysWhyInOneLineAndLeavesTheDataDirectoryAsItWas(string name)
    {
        var c = s_cases[name];
        // The directory has to exist before the preparation writes or locks in it. The snapshot
        // comes after the preparation, so the files that leaves behind count as the state to be
        // kept.
        Directory.CreateDirectory(Home);
        c.Prepare(this);
        var before = Snapshot();
        // Turns a table text into one for this instance: "{root}/none.json" becomes the temporary
        // root followed by "/none.json". Arguments and expected message both go through it, so
        // they name the same paths.
        string Fill(string text) => text.Replace("{home}", Home).Replace("{root}", _root);

        string[] args = ["--home", Home, .. c.Args.Select(Fill)];
        // RunServerAsync takes arguments alone, so an Environment set on a services case would
        // have no effect.
        var result = c.Server ? await RunServerAsync(args) : await AppProcess.RunAsync(false, c.Environment, args);

        string prefix = c.Server ? "Velthornix.Server:" : "Velthornix:";
        // Other lines on the error stream are passed over. "Velthornix:" doesn't match a line of
        // "Velthornix.Server:", because the character after the shared name differs. With no
        // matching line, "(no message)" fails the comparison below and shows up in its report.
        string first = result.Errors.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal)) ?? "(no message)";
        Assert.True(result.ExitCode == c.Status && first.StartsWith(Fill(c.Message), StringComparison.Ordinal),
            $"status {result.ExitCode}, first line '{first}'\n{result.Errors}");
        var after = Snapshot();
        // This pass finds files changed or removed; files that weren't there before need the
        // second pass below.
        foreach (var (file, hash) in before)
        {
            Assert.True(after.TryGetValue(file, out var now) && now == hash, $"{file} was changed or removed");
        }
        // The "logs/" test relies on Snapshot giving relative paths with forward slashes on
        // Windows too.
        var added = after.Keys.Except(before.Keys).Where(f => f != DataDirectoryLock.FileName && !f.StartsWith("logs/", StringComparison.Ordinal));
        Assert.Empty(added);
    }

    /// <summary>
    /// Brings a services run into the same Result as a game run, so the test judges both alike. The
    /// lines are joined with '\n' because the test splits the errors on that character again.
    /// </summary>
    private static async Task<AppProcess.Result> RunServerAsync(string[] args)
    {
        using var server = RunningProcess.Start(false, "Velthornix.Server.dll", args);
        int status = await server.WaitForExitAsync(AppProcess.Limit);
        return new AppProcess.Result(status, string.Join('\n', server.Output), string.Join('\n', server.Errors));
    }

    /// <summary>
    /// The order is permissions, lock, delete: a directory that is immutable or lacks its write bit
    /// doesn't let its entries be removed, and an open lock file can block the deletion on Windows.
    /// xUnit calls this after a failed case too.
    /// </summary>
    public void Dispose()
    {
        if (OperatingSystem.IsLinux() && Environment.UserName == "root")
        {
            // Runs after each case when the user is root on Linux, whether or not the flag was
            // set, so the result is ignored.
            RunQuietly("chattr", "-i", Home);
        }
        else if (Directory.Exists(Home) && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Home, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        _held?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Null except in the cases that call HoldLock. It is a field because the lock has to outlast
    /// the preparation and stay held while the started process runs.
    /// </summary>
    private DataDirectoryLock? _held;

    // Held by this test process: the game finds the lock taken and names this process.
    private void HoldLock() => _held = DataDirectoryLock.Acquire(Home);

    /// <summary>
    /// Writes a file first, because none can be created afterwards; it also gives the snapshots
    /// something to compare. Root isn't bound by mode bits, hence the immutable flag for root and
    /// plain modes for other users.
    /// </summary>
    private void MakeReadOnly()
    {
        File.WriteAllText(Path.Combine(Home, "prefs.json"), """{"format": 1, "entries": {}}""");
        // The owner can always write a directory it may change the mode of, unless it is immutable (as root).
        if (Environment.UserName == "root")
        {
            Assert.True(RunQuietly("chattr", "+i", Home), "chattr +i is needed to make a directory read-only for root");
        }
        else if (!OperatingSystem.IsWindows())
        {
            // Read and execute stay so that Snapshot can still list the directory and read its
            // files; the missing write bit is what stops new entries.
            File.SetUnixFileMode(Home, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Stores the text as it is, valid JSON or not; the cases reach the file through their
    /// "{root}/servers.json" argument.
    /// </summary>
    private void Servers(string text) => File.WriteAllText(Path.Combine(_root, "servers.json"), text);

    // A real database of a few hundred pages, then changed by damage.
    private void WriteDatabase(Func<byte[], byte[]> damage)
    {
        string path = Path.Combine(_root, "whole.db");
        // Without pooling, disposing the connection closes the file; a pooled one could keep it
        // open while it is read below and when the root is deleted.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The recursive query counts i from 1 to 200, and each step adds a row of 1000 random
            // bytes: about 200,000 bytes, or some fifty pages at SQLite's default page size of
            // 4096.
            command.CommandText = "CREATE TABLE filler (x BLOB); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 200) INSERT INTO filler SELECT randomblob(1000) FROM n;";
            command.ExecuteNonQuery();
        }
        // The damage function gets the finished file's bytes and returns those to store, so it may
        // cut, alter or replace them. Half a file keeps its header, whose page count then exceeds
        // the file (error 11); random bytes lack the header's signature (error 26).
        File.WriteAllBytes(Path.Combine(Home, "backend.db"), damage(File.ReadAllBytes(path)));
    }

    /// <summary>
    /// Overwrites bytes 8192 to 20479, which are pages 3 to 5 at a page size of 4096. The first
    /// page, with the header, is untouched, so SQLite still takes the file for a database and
    /// reports it as malformed. The input needs at least 20480 bytes, or AsSpan throws.
    /// </summary>
    private static byte[] Garble(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        copy.AsSpan(4096 * 2, 4096 * 3).Fill(0xFF);
        return copy;
    }

    // Not the lock file: opening it in this process would release the lock this process may hold on it.
    private Dictionary<string, string> Snapshot() =>
        Directory.EnumerateFiles(Home, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != DataDirectoryLock.FileName).ToDictionary(
            f => Path.GetRelativePath(Home, f).Replace('\\', '/'),
            f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// True only for exit status 0. Both output streams are redirected so that the program prints
    /// nothing into the test run, and ArgumentList passes each argument whole, so a path with
    /// spaces needs no quoting. A program that can't be found makes Process.Start throw instead of
    /// giving false.
    /// </summary>
    private static bool RunQuietly(string program, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var process = System.Diagnostics.Process.Start(psi)!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
