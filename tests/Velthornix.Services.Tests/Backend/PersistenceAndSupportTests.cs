/*
 * Covers what the backend keeps on disk: player data, the verification secret in settings.json,
 * the SQLite database and support reports. Some tests use the backend from the base class, while
 * those about starting, upgrading or recovering make their own temporary directory and drive
 * BackendServer, Database or DeploymentSettings directly. The latter delete their directory as the
 * last step, so a failed assertion leaves it behind for inspection. SQLite connections have to be
 * closed before that step, because an open file cannot be deleted on every platform.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Velthornix.Services.Tests.Backend;

public sealed class PersistenceAndSupportTests : BackendTestBase
{
    [Fact]
    public async Task RestartKeepsEveryPlayersDataAndTokens()
    {
        var first = await Backend.GuestAsync("device-a");
        var second = await Backend.GuestAsync("device-b");
        first.Set(credits: 50000, crystallit: 300);
        // A purchase for each player, so that the restart has changed data to keep and not just
        // fresh characters.
        await first.PostOkAsync("/shipset/module/buy", ("slotId", "2"), ("moduleId", TestIds.ModuleId(Backend, "shield-extender-mk1")));
        await second.PostOkAsync("/purchase/consumables", ("productId", "repairkit"));
        var before = (first.Snapshot(), second.Snapshot(), (await first.GetJsonAsync("/character/full")).ToJsonString());

        await Backend.RestartAsync();

        // Uses the old access tokens without signing in again, so the tokens themselves must have
        // survived.
        var firstAgain = Backend.Authorised(first.AccessToken);
        var secondAgain = Backend.Authorised(second.AccessToken);
        Assert.Equal(before, (firstAgain.Snapshot(), secondAgain.Snapshot(), (await firstAgain.GetJsonAsync("/character/full")).ToJsonString()));
        // A new sign-in from the same device has to find the existing character instead of
        // creating another.
        Assert.Equal(first.CharacterId, (await Backend.GuestAsync("device-a")).CharacterId);
    }

    [Fact]
    public async Task GeneratedSecretIsKeptInTheSettingsFileAndReused()
    {
        var directory = Path.Combine(Path.GetTempPath(), "velthornix-secret-" + Guid.NewGuid().ToString("N"));
        // The options name no secret, so the server has to generate one and store it.
        var options = new Velthornix.Services.Backend.BackendOptions { DataDirectory = directory, AcceptedVersion = TestBackend.Version };
        string secret;
        // The server is stopped at the end of this block, before the second start on the same
        // directory.
        await using (await Velthornix.Services.Backend.BackendServer.StartAsync(options))
        {
            secret = JsonNode.Parse(File.ReadAllText(Path.Combine(directory, "settings.json")))!["verificationSecret"]!.GetValue<string>();
            Assert.Equal(372, secret.Length);
        }

        await using (await Velthornix.Services.Backend.BackendServer.StartAsync(options))
        {
            // The second start must neither replace the stored secret nor write a new one over it.
            Assert.Equal(secret, JsonNode.Parse(File.ReadAllText(Path.Combine(directory, "settings.json")))!["verificationSecret"]!.GetValue<string>());
        }

        if (!OperatingSystem.IsWindows())
        {
            // Owner read and write and nothing else. Windows has no such modes, and asking for
            // them there throws.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(directory, "settings.json")));
        }

        // Pooled connections keep the database file open after the server has stopped, which would
        // block the delete on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public async Task ADamagedDatabaseStopsTheStartWithItsFileAndErrorAndIsLeftAsItWas()
    {
        var directory = Path.Combine(Path.GetTempPath(), "velthornix-damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, Velthornix.Services.Backend.BackendServer.DatabaseFileName);
        // Large enough to be read as a database, but without the header that SQLite expects, which
        // leads to its error 26.
        var garbage = Encoding.ASCII.GetBytes(new string('x', 8192));
        File.WriteAllBytes(path, garbage);

        var options = new Velthornix.Services.Backend.BackendOptions { DataDirectory = directory, AcceptedVersion = TestBackend.Version };
        var error = await Assert.ThrowsAsync<Velthornix.Services.Backend.Storage.DatabaseUnusableException>(
            () => Velthornix.Services.Backend.BackendServer.StartAsync(options));

        // The message has to give the path and SQLite's own words. Only its start is compared, so
        // the advice that follows may be reworded.
        Assert.StartsWith($"the backend database {path} is damaged (SQLite Error 26: 'file is not a database'); restore it", error.Message);
        Assert.Equal(garbage, File.ReadAllBytes(path));
        // Nothing else was written beside it: not even the settings file with a new secret.
        Assert.Equal([path], Directory.GetFiles(directory));
        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void ADatabaseFromBeforeMissionStartTimesGainsTheColumnAndKeepsItsMissions()
    {
        var directory = Path.Combine(Path.GetTempPath(), "velthornix-older-db-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, "older.db");
        // Pooling is off so that disposing the connection really closes the file before Database
        // opens it.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            old.Open();
            using var create = old.CreateCommand();
            // This missions table has no started_at column. The row m1 is already started, so the
            // upgrade has existing data to keep.
            create.CommandText = """
                CREATE TABLE missions (id TEXT PRIMARY KEY, character_id TEXT NOT NULL, type INTEGER NOT NULL, complexity INTEGER NOT NULL,
                    fraction INTEGER NOT NULL, rewards TEXT NOT NULL, started INTEGER NOT NULL DEFAULT 0, finished INTEGER NOT NULL DEFAULT 0,
                    rewarded INTEGER NOT NULL DEFAULT 0, created TEXT NOT NULL, rewarded_at TEXT NULL);
                INSERT INTO missions (id, character_id, type, complexity, fraction, rewards, started, created) VALUES ('m1', 'c1', 0, 50, 1, '[]', 1, 'x');
                """;
            create.ExecuteNonQuery();
        }

        // Opening is enough to upgrade the file, because the constructor adds the missing column.
        new Velthornix.Services.Backend.Storage.Database(path).Dispose();

        using var check = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        check.Open();
        using var query = check.CreateCommand();
        query.CommandText = "SELECT started, started_at IS NULL FROM missions WHERE id = 'm1'";
        using var row = query.ExecuteReader();
        Assert.True(row.Read());
        // The mission is still started, and its start time is null because it was never recorded;
        // SQLite returns the IS NULL test as 1.
        Assert.Equal((1L, 1L), (row.GetInt64(0), row.GetInt64(1)));
        // The using declarations would close these only at the end of the method, which is too
        // late for the delete below.
        row.Close();
        check.Close();
        Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void CorruptSettingsFileIsMovedAsideAndReplaced()
    {
        var directory = Path.Combine(Path.GetTempPath(), "velthornix-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        File.WriteAllText(Path.Combine(directory, "settings.json"), "{ not json");

        var settings = Velthornix.Services.Backend.DeploymentSettings.Load(directory);
        // With null passed in, the secret has to come from the settings. The second Load below
        // finds the same value, which proves that it was saved.
        var secret = settings.ResolveVerificationSecret(null);

        Assert.NotNull(settings.RecoveryNote);
        // The unreadable file is kept under a new name, so its content is not lost.
        Assert.Single(Directory.GetFiles(directory, "settings.json.corrupt-*"));
        Assert.Equal(secret, Velthornix.Services.Backend.DeploymentSettings.Load(directory).Get("verificationSecret"));
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// The version is written out here, so raising the build's version means changing this line as
    /// well.
    /// </summary>
    [Fact]
    public void DefaultAcceptedVersionIsTheBuildVersion() =>
        Assert.Equal("0.1.0", Velthornix.Services.Backend.DeploymentSettings.BuildVersion());

    [Fact]
    public async Task SupportReportsAreStoredWithoutVersionOrSignIn()
    {
        var form = new MultipartFormDataContent
        {
            { new StringContent("pilot@example.org"), "email" },
            { new StringContent("problems"), "subject" },
            { new StringContent("USER MESSAGE\n\nit broke"), "text" },
        };
        var log = new ByteArrayContent(Encoding.UTF8.GetBytes("log line"));
        log.Headers.ContentType = new("text/plain");
        form.Add(log, "log", "log.txt");
        var png = new ByteArrayContent([0x89, 0x50, 0x4E, 0x47]);
        png.Headers.ContentType = new("image/png");
        // The file name tries to climb out of the report folder. Two steps up from
        // support/<report> is the data directory, which is where the last check looks for
        // escape.png.
        form.Add(png, "screenshot", "../../escape.png");

        // This client is neither signed in nor given a version, so a player who cannot get into
        // the game can still send a report.
        var response = await Backend.Anonymous().PostAsync("/support", form);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        var report = Assert.Single(Directory.GetDirectories(Path.Combine(Backend.Directory, "support")));
        // The screenshot is stored under a plain name and not under the one the client sent.
        Assert.Equal(["log.txt", "report.json", "screenshot.png"], Directory.GetFiles(report).Select(Path.GetFileName).Order());
        Assert.Equal("log line", File.ReadAllText(Path.Combine(report, "log.txt")));
        Assert.Equal("pilot@example.org", JsonNode.Parse(File.ReadAllText(Path.Combine(report, "report.json")))!["email"]!.GetValue<string>());
        Assert.False(File.Exists(Path.Combine(Backend.Directory, "escape.png")));
    }

    [Fact]
    public async Task ANewDataDirectoryAndItsDatabaseAndReportsAreOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The test backend's data directory did not exist before it started.
        await Backend.GuestAsync("device-modes");
        var form = new MultipartFormDataContent { { new StringContent("pilot@example.org"), "email" }, { new StringContent("text"), "text" } };
        form.Add(new ByteArrayContent(Encoding.UTF8.GetBytes("log line")), "log", "log.txt");
        Assert.Equal(HttpStatusCode.OK, (await Backend.Anonymous().PostAsync("/support", form)).StatusCode);

        // A folder also needs the execute bit, without which its owner could not open the files
        // inside.
        const UnixFileMode folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var database = Path.Combine(Backend.Directory, "backend.db");
        var report = Assert.Single(Directory.GetDirectories(Path.Combine(Backend.Directory, "support")));
        var expected = new[]
        {
            (Backend.Directory, folder), (database, file), (database + "-wal", file), (database + "-shm", file),
            (Path.Combine(Backend.Directory, "support"), folder), (report, folder),
            (Path.Combine(report, "report.json"), file), (Path.Combine(report, "log.txt"), file),
        };
        // The modes must match exactly: a missing owner bit fails just as an extra group bit does.
        foreach (var (path, mode) in expected)
        {
            // The journal files come and go with the connections: where one is there, it is owner-only.
            if (path.EndsWith("-wal", StringComparison.Ordinal) || path.EndsWith("-shm", StringComparison.Ordinal))
            {
                if (!File.Exists(path))
                {
                    continue;
                }
            }
            UnixFileMode actual;
            try
            {
                actual = File.GetUnixFileMode(path);
            }
            catch (FileNotFoundException) when (path.EndsWith("-wal", StringComparison.Ordinal) || path.EndsWith("-shm", StringComparison.Ordinal))
            {
                continue;
            }
            Assert.True(mode == actual, $"{path}: {actual}");
        }
    }

    [Fact]
    public async Task OversizedSupportReportsAreRefused()
    {
        var form = new MultipartFormDataContent { { new StringContent("x"), "text" } };
        // Two mebibytes of log, which is over what the endpoint accepts.
        form.Add(new ByteArrayContent(new byte[2 * 1024 * 1024]), "log", "log.txt");
        var response = await Backend.Anonymous().PostAsync("/support", form);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // An empty support folder may remain, but no report folder may be left in it.
        Assert.False(Directory.Exists(Path.Combine(Backend.Directory, "support")) && Directory.GetDirectories(Path.Combine(Backend.Directory, "support")).Length > 0);
    }
}
