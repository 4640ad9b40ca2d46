using System.Collections.Concurrent;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Velthornix.Services.Backend.Storage;

/// <summary>
/// The backend's SQLite database in WAL mode, with synchronous = NORMAL: a commit returns once its changes are
/// written to the write-ahead log (in the operating system's hands, so a killed process loses none of them); the
/// log is synced to disk at checkpoints, so a power loss may take back the last commits, never half of one.
/// <para>
/// Reads (<see cref="Read{T}"/>) run on reader connections kept open and reused, each in its own transaction: a
/// consistent snapshot of what was committed when it began, never waiting for a write.
/// </para>
/// <para>
/// Writes (<see cref="WriteAsync{T}"/>) queue for the one writer connection. The writer takes every write waiting
/// at that moment into one transaction, runs each inside its own savepoint, one after the other (so two concurrent
/// requests of one player are applied in turn and each sees the other's result), commits once, and only then
/// answers each of them; a write is never acknowledged before its commit. A write that throws is rolled back to its savepoint alone and answered with its exception;
/// the others of its group still commit.
/// </para>
/// </summary>
public sealed class Database : IDisposable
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
            rewarded_at TEXT NULL,
            started_at TEXT NULL);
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

    private const int MaxGroup = 256;
    private const int ReadersKept = 64;
    private const int CommitsPerCheckpoint = 32;

    // The writer's own checkpoints only back up the checkpoint thread's, should that fall far behind.
    private const string WriterPragmas =
        "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000; PRAGMA wal_autocheckpoint = 20000;";
    private const string CheckpointPragmas = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000;";
    private const string ReaderPragmas = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000; PRAGMA query_only = ON;";

    private readonly string _connectionString;
    private readonly StoreConnection _writer;
    private readonly BlockingCollection<PendingWrite> _queue = new();
    private readonly ConcurrentBag<StoreConnection> _readers = [];
    private readonly Thread _writerThread;
    private readonly Thread _checkpointThread;
    private readonly AutoResetEvent _checkpointDue = new(false);
    private int _commitsSinceCheckpoint;
    private readonly ConcurrentDictionary<string, long> _generations = new(StringComparer.Ordinal);
    private readonly HashSet<string> _touched = new(StringComparer.Ordinal);
    private long _commits;
    private int _disposed;

    static Database() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    /// <summary>Opens (creating when needed) the database file and brings its tables up to date.</summary>
    public Database(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();

        try
        {
            _writer = StoreConnection.Open(_connectionString, "PRAGMA busy_timeout = 30000;");
        }
        catch (SqliteException ex)
        {
            throw new DatabaseUnusableException(path, ex.Message, ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase, ex);
        }

        try
        {
            // Checked before anything is written: a damaged file is reported and left exactly as it was.
            var problems = _writer.Connection.Query<string>("PRAGMA quick_check;").ToList();
            if (problems is not ["ok"])
            {
                throw new DatabaseUnusableException(path, "SQLite quick_check: " + string.Join("; ", problems.Take(3)), damaged: true);
            }

            _writer.Connection.Execute(WriterPragmas);
            _writer.Connection.Execute(Schema);
            AddMissingColumns(_writer.Connection);
        }
        catch (SqliteException ex)
        {
            _writer.Dispose();
            throw new DatabaseUnusableException(path, ex.Message, ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase, ex);
        }
        catch
        {
            _writer.Dispose();
            throw;
        }

        _writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "backend database writer" };
        _writerThread.Start();
        _checkpointThread = new Thread(CheckpointLoop) { IsBackground = true, Name = "backend database checkpoints" };
        _checkpointThread.Start();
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

    /// <summary>
    /// A counter of the committed changes to what is shown of a character (its row, shipsets and standings, as the
    /// stores note them): it moves on after each commit that changed them, before that commit's writes are answered.
    /// Read it before reading the rows, and a copy of them kept under it is current while it has not moved.
    /// </summary>
    public long GenerationOf(string characterId) => _generations.TryGetValue(characterId, out var generation) ? generation : 0;

    /// <summary>How many write transactions (groups of writes) have been committed since the database was opened.</summary>
    public long Commits => Interlocked.Read(ref _commits);

    /// <summary>
    /// Queues <paramref name="work"/> for the writer; completes once the transaction it ran in is committed, or with
    /// the exception the work threw (its changes rolled back).
    /// </summary>
    public Task<T> WriteAsync<T>(Func<StoreTransaction, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var pending = new PendingWrite<T>(work);
        try
        {
            _queue.Add(pending);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(Database));
        }

        return pending.Task;
    }

    /// <summary>Runs <paramref name="work"/> in one read transaction (a consistent snapshot).</summary>
    public T Read<T>(Func<StoreTransaction, T> work)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        var connection = _readers.TryTake(out var kept) ? kept : StoreConnection.Open(_connectionString, ReaderPragmas);
        T result;
        try
        {
            connection.Run("BEGIN");
            try
            {
                result = work(new StoreTransaction(connection));
            }
            finally
            {
                // Reads change nothing: ending the snapshot is all a commit does here.
                connection.Run("COMMIT");
            }
        }
        catch
        {
            // A connection whose transaction could not be ended cleanly is closed rather than reused.
            if (connection.Connection.AutoCommit())
            {
                Return(connection);
            }
            else
            {
                connection.Dispose();
            }

            throw;
        }

        Return(connection);
        return result;
    }

    /// <summary>Answers the writes still queued, stops the writer and closes every connection.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _queue.CompleteAdding();
        _writerThread.Join();
        _checkpointDue.Set();
        _checkpointThread.Join();
        _checkpointDue.Dispose();
        _writer.Dispose();
        while (_readers.TryTake(out var reader))
        {
            reader.Dispose();
        }

        _queue.Dispose();
    }

    // Columns added after the first release: a database made before them gets them here, empty.
    private static readonly (string Table, string Column, string Definition)[] s_addedColumns =
    [
        ("missions", "started_at", "TEXT NULL"),
    ];

    private static void AddMissingColumns(SqliteConnection connection)
    {
        foreach (var (table, column, definition) in s_addedColumns)
        {
            var columns = connection.Query<string>($"SELECT name FROM pragma_table_info('{table}')").ToHashSet(StringComparer.Ordinal);
            if (!columns.Contains(column))
            {
                connection.Execute($"ALTER TABLE {table} ADD COLUMN {column} {definition}");
            }
        }
    }

    private void Return(StoreConnection connection)
    {
        if (Volatile.Read(ref _disposed) == 0 && _readers.Count < ReadersKept)
        {
            _readers.Add(connection);
        }
        else
        {
            connection.Dispose();
        }
    }

    private void WriteLoop()
    {
        var group = new List<PendingWrite>();
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            group.Add(first);
            while (group.Count < MaxGroup && _queue.TryTake(out var next))
            {
                group.Add(next);
            }

            Commit(group);
            group.Clear();
        }
    }

    /// <summary>
    /// Copies the log into the database file (and syncs both) on a connection of its own every few commits, beside
    /// the writer rather than inside one of its commits; a passive checkpoint never holds up a writer or a reader.
    /// </summary>
    private void CheckpointLoop()
    {
        using var connection = StoreConnection.Open(_connectionString, CheckpointPragmas);
        while (true)
        {
            _checkpointDue.WaitOne();
            if (Volatile.Read(ref _disposed) != 0)
            {
                return;
            }

            try
            {
                connection.Run("PRAGMA wal_checkpoint(PASSIVE)");
            }
            catch (SqliteException)
            {
                // Tried again after the next commits; the writer's own checkpoints stay as the backstop.
            }
        }
    }

    /// <summary>Runs a group in one transaction, each write in its own savepoint, then answers every write of it.</summary>
    private void Commit(List<PendingWrite> group)
    {
        Exception? failure = null;
        try
        {
            _writer.Run("BEGIN IMMEDIATE");
            try
            {
                var tx = new StoreTransaction(_writer, _touched);
                foreach (var write in group)
                {
                    _writer.Run("SAVEPOINT write");
                    if (!write.Run(tx))
                    {
                        _writer.Run("ROLLBACK TO write");
                    }

                    _writer.Run("RELEASE write");
                }

                _writer.Run("COMMIT");
            }
            catch
            {
                if (!_writer.Connection.AutoCommit())
                {
                    _writer.Run("ROLLBACK");
                }

                throw;
            }

            Interlocked.Increment(ref _commits);
            if (++_commitsSinceCheckpoint >= CommitsPerCheckpoint)
            {
                _commitsSinceCheckpoint = 0;
                _checkpointDue.Set();
            }

            foreach (var characterId in _touched)
            {
                _generations.AddOrUpdate(characterId, 1, static (_, generation) => generation + 1);
            }
        }
        catch (Exception e)
        {
            // The transaction itself failed (the disk, the file): nothing of the group was kept, so none of it is acknowledged.
            failure = e;
        }

        _touched.Clear();
        foreach (var write in group)
        {
            write.Answer(failure);
        }
    }

    private abstract class PendingWrite
    {
        /// <summary>Runs the work; false when it threw (its exception kept for the answer).</summary>
        public abstract bool Run(StoreTransaction tx);

        /// <summary>Completes the caller's task: with the result, the work's own exception, or the group's failure.</summary>
        public abstract void Answer(Exception? groupFailure);
    }

    private sealed class PendingWrite<T>(Func<StoreTransaction, T> work) : PendingWrite
    {
        private readonly TaskCompletionSource<T> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;
        private Exception? _error;

        public Task<T> Task => _answer.Task;

        public override bool Run(StoreTransaction tx)
        {
            try
            {
                _result = work(tx);
                return true;
            }
            catch (Exception e)
            {
                _error = e;
                return false;
            }
        }

        public override void Answer(Exception? groupFailure)
        {
            if (_error is not null)
            {
                _answer.SetException(_error);
            }
            else if (groupFailure is not null)
            {
                _answer.SetException(groupFailure);
            }
            else
            {
                _answer.SetResult(_result);
            }
        }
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
