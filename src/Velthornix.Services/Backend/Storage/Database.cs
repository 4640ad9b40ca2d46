using Dapper;
using Microsoft.Data.Sqlite;

namespace Velthornix.Services.Backend.Storage;

/// <summary>
/// The backend's SQLite database in WAL mode. Every request runs its work through <see cref="Write{T}"/> or
/// <see cref="Read{T}"/>, one transaction each: a write takes the write lock when it begins, so two concurrent
/// requests of one player are applied one after the other and each sees the other's result; an exception rolls
/// everything back.
/// </summary>
public sealed class Database
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS characters (
            id TEXT PRIMARY KEY,
            auth_kind TEXT NOT NULL,
            auth_key TEXT NOT NULL,
            name TEXT NOT NULL,
            notification_id TEXT NOT NULL,
            credits REAL NOT NULL,
            crystallit REAL NOT NULL,
            exp REAL NOT NULL,
            repairskit INTEGER NOT NULL,
            shieldkit INTEGER NOT NULL,
            premium_until TEXT NULL,
            daily_next INTEGER NOT NULL DEFAULT 0,
            daily_last TEXT NULL,
            version INTEGER NOT NULL DEFAULT 0,
            created TEXT NOT NULL,
            UNIQUE (auth_kind, auth_key));
        CREATE TABLE IF NOT EXISTS access_tokens (
            hash TEXT PRIMARY KEY,
            character_id TEXT NOT NULL REFERENCES characters (id),
            created TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS access_tokens_character ON access_tokens (character_id, created);
        CREATE TABLE IF NOT EXISTS standings (
            character_id TEXT NOT NULL REFERENCES characters (id),
            fraction INTEGER NOT NULL,
            score INTEGER NOT NULL,
            PRIMARY KEY (character_id, fraction));
        CREATE TABLE IF NOT EXISTS shipsets (
            id TEXT PRIMARY KEY,
            character_id TEXT NOT NULL REFERENCES characters (id),
            slot INTEGER NOT NULL,
            active INTEGER NOT NULL,
            ship_id TEXT NOT NULL,
            weapons TEXT NOT NULL,
            subsystems TEXT NOT NULL,
            version INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS shipsets_character ON shipsets (character_id, slot);
        CREATE TABLE IF NOT EXISTS battles (
            id TEXT PRIMARY KEY,
            character_id TEXT NOT NULL REFERENCES characters (id),
            date TEXT NOT NULL,
            win INTEGER NOT NULL,
            kills INTEGER NOT NULL,
            deaths INTEGER NOT NULL,
            credits INTEGER NOT NULL,
            exp INTEGER NOT NULL,
            bonus INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS battles_character ON battles (character_id, date);
        CREATE INDEX IF NOT EXISTS battles_date ON battles (date);
        CREATE TABLE IF NOT EXISTS missions (
            id TEXT PRIMARY KEY,
            character_id TEXT NOT NULL REFERENCES characters (id),
            type INTEGER NOT NULL,
            complexity INTEGER NOT NULL,
            fraction INTEGER NOT NULL,
            rewards TEXT NOT NULL,
            started INTEGER NOT NULL DEFAULT 0,
            finished INTEGER NOT NULL DEFAULT 0,
            rewarded INTEGER NOT NULL DEFAULT 0,
            created TEXT NOT NULL,
            rewarded_at TEXT NULL);
        CREATE INDEX IF NOT EXISTS missions_character ON missions (character_id, created);
        CREATE TABLE IF NOT EXISTS transactions (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id TEXT NOT NULL UNIQUE,
            character_id TEXT NOT NULL REFERENCES characters (id),
            date TEXT NOT NULL,
            product TEXT NOT NULL,
            product_type TEXT NOT NULL,
            value REAL NOT NULL,
            currency_id TEXT NOT NULL,
            balance REAL NOT NULL);
        CREATE INDEX IF NOT EXISTS transactions_character ON transactions (character_id, seq);
        CREATE TABLE IF NOT EXISTS advert_starts (
            token TEXT PRIMARY KEY,
            character_id TEXT NOT NULL REFERENCES characters (id),
            started TEXT NOT NULL,
            used INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS advert_starts_character ON advert_starts (character_id, started);
        CREATE TABLE IF NOT EXISTS advert_claims (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            character_id TEXT NOT NULL REFERENCES characters (id),
            kind TEXT NOT NULL,
            claimed TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS advert_claims_character ON advert_claims (character_id, kind, claimed);
        """;

    // SQLite's result codes for a file that is damaged or is not a database at all.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly string _connectionString;

    // Writers of this process queue here instead of inside SQLite, whose busy handler backs off by sleeping.
    private readonly Lock _writeLock = new();

    static Database() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    /// <summary>Opens (creating when needed) the database file and brings its tables up to date.</summary>
    public Database(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        try
        {
            using var connection = Open();
            // Checked before anything is written: a damaged file is reported and left exactly as it was.
            var problems = connection.Query<string>("PRAGMA quick_check;").ToList();
            if (problems is not ["ok"])
            {
                throw new DatabaseUnusableException(path, "SQLite quick_check: " + string.Join("; ", problems.Take(3)), damaged: true);
            }

            connection.Execute("PRAGMA journal_mode = WAL;");
            connection.Execute(Schema);
        }
        catch (SqliteException ex)
        {
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
            bool damaged = ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;
            throw new DatabaseUnusableException(path, ex.Message, damaged, ex);
        }
        catch (DatabaseUnusableException)
        {
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
            throw;
        }
    }

    /// <summary>
    /// Checks an existing database file without changing it (read-only, no journal mode switch, no schema); a
    /// missing file passes, since opening creates it.
    /// </summary>
    /// <exception cref="DatabaseUnusableException">The file is damaged or SQLite refuses it.</exception>
    public static void Check(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        var connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            var problems = connection.Query<string>("PRAGMA quick_check;").ToList();
            if (problems is not ["ok"])
            {
                throw new DatabaseUnusableException(path, "SQLite quick_check: " + string.Join("; ", problems.Take(3)), damaged: true);
            }
        }
        catch (SqliteException ex)
        {
            throw new DatabaseUnusableException(path, ex.Message, ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase, ex);
        }
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction, committed when it returns.</summary>
    public T Write<T>(Func<StoreTransaction, T> work)
    {
        lock (_writeLock)
        {
            return Run(work, deferred: false);
        }
    }

    /// <summary>Runs <paramref name="work"/> in one read transaction (a consistent snapshot).</summary>
    public T Read<T>(Func<StoreTransaction, T> work) => Run(work, deferred: true);

    private T Run<T>(Func<StoreTransaction, T> work, bool deferred)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred);
        var result = work(new StoreTransaction(connection, transaction));
        transaction.Commit();
        return result;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        connection.Execute("PRAGMA busy_timeout = 30000; PRAGMA foreign_keys = ON;");
        return connection;
    }
}

/// <summary>
/// The backend's database file can't be used: damaged (not a database, truncated, malformed) or refused by SQLite.
/// The file has not been changed; the operator restores it from a backup or moves it away.
/// </summary>
public sealed class DatabaseUnusableException(string path, string sqliteError, bool damaged, Exception? inner = null)
    : Exception(
        $"the backend database {Path.GetFullPath(path)} {(damaged ? "is damaged" : "can't be opened")} ({sqliteError.TrimEnd('.')}); "
        + "restore it from a backup or move it away, then start again.",
        inner)
{
    /// <summary>The database file.</summary>
    public string FilePath { get; } = Path.GetFullPath(path);
}
