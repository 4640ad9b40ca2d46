using System.Collections.Concurrent;
using System.Reflection;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Velthornix.Services.Backend.Storage;

/// <summary>
/// One open SQLite connection, kept for the life of the database: its PRAGMAs run once when it opens, and every
/// statement text it runs is prepared once and reused (SQLite keeps a prepared statement per command object).
/// Transactions are begun and ended with plain statements (BEGIN, SAVEPOINT, COMMIT), so commands carry no
/// transaction object. Used by one thread at a time.
/// </summary>
internal sealed partial class StoreConnection : IDisposable
{
    private readonly Dictionary<string, CachedCommand> _commands = new(StringComparer.Ordinal);

    private StoreConnection(SqliteConnection connection) => Connection = connection;

    public SqliteConnection Connection { get; }

    /// <summary>Opens a connection and runs <paramref name="pragmas"/> on it.</summary>
    public static StoreConnection Open(string connectionString, string pragmas)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = pragmas;
            command.ExecuteNonQuery();
            return new StoreConnection(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The prepared command for <paramref name="sql"/>, bound to <paramref name="parameters"/>' properties of the same names.</summary>
    public SqliteCommand Command(string sql, object? parameters) => Prepared(sql, parameters).Command;

    /// <summary>
    /// The prepared command for <paramref name="sql"/>, bound as by <see cref="Command"/>, and the row parser kept
    /// with it: a statement's columns stay the same, so its parser is made once per row type.
    /// </summary>
    public CachedCommand Prepared(string sql, object? parameters)
    {
        if (!_commands.TryGetValue(sql, out var cached))
        {
            var command = Connection.CreateCommand();
            command.CommandText = sql;
            cached = new CachedCommand(command, ParameterNames(sql));
            _commands.Add(sql, cached);
        }

        cached.Bind(parameters);
        return cached;
    }

    /// <summary>Runs a statement without parameters (transaction control), prepared once like the others.</summary>
    public void Run(string sql) => Command(sql, null).ExecuteNonQuery();

    public void Dispose()
    {
        foreach (var cached in _commands.Values)
        {
            cached.Command.Dispose();
        }

        _commands.Clear();
        Connection.Dispose();
    }

    private static string[] ParameterNames(string sql) =>
        ParameterPattern().Matches(sql).Select(m => m.Value).Distinct(StringComparer.Ordinal).ToArray();

    [GeneratedRegex(@"(?<![\w@$:])[@$:][A-Za-z_]\w*")]
    private static partial Regex ParameterPattern();

    internal sealed class CachedCommand
    {
        // Process-wide by nature: compiled property getters per parameter type, derived from the type alone.
        private static readonly ConcurrentDictionary<(Type, string), Func<object, object?>> s_getters = new();
        private readonly SqliteParameter[] _parameters;
        private Type? _boundType;
        private Func<object, object?>[] _getters = [];

        public CachedCommand(SqliteCommand command, string[] names)
        {
            Command = command;
            _parameters = names.Select(n => new SqliteParameter(n, DBNull.Value)).ToArray();
            command.Parameters.AddRange(_parameters);
        }

        public SqliteCommand Command { get; }

        private Type? _parserType;
        private Delegate? _parser;

        /// <summary>The parser of this statement's rows into <typeparamref name="T"/>, made from the first reader.</summary>
        public Func<System.Data.Common.DbDataReader, T> Parser<T>(System.Data.Common.DbDataReader reader, Func<System.Data.Common.DbDataReader, Func<System.Data.Common.DbDataReader, T>> make)
        {
            if (_parserType != typeof(T))
            {
                _parser = make(reader);
                _parserType = typeof(T);
            }

            return (Func<System.Data.Common.DbDataReader, T>)_parser!;
        }

        public void Bind(object? values)
        {
            if (_parameters.Length == 0)
            {
                return;
            }

            ArgumentNullException.ThrowIfNull(values);
            var type = values.GetType();
            if (type != _boundType)
            {
                _getters = _parameters.Select(p => s_getters.GetOrAdd((type, p.ParameterName), Getter)).ToArray();
                _boundType = type;
            }

            for (var i = 0; i < _parameters.Length; i++)
            {
                _parameters[i].Value = _getters[i](values) ?? DBNull.Value;
            }
        }

        private static Func<object, object?> Getter((Type Type, string Parameter) key)
        {
            var name = key.Parameter[1..];
            var property = key.Type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance)
                ?? key.Type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase)
                ?? throw new InvalidOperationException($"The statement's parameter {key.Parameter} has no property of that name on {key.Type.Name}.");
            return property.GetValue;
        }
    }
}

/// <summary>The connection's transaction state, as SQLite itself keeps it.</summary>
internal static class ConnectionState
{
    /// <summary>True when no transaction is open on the connection (SQLite's autocommit mode).</summary>
    public static bool AutoCommit(this SqliteConnection connection) =>
        SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) != 0;
}
