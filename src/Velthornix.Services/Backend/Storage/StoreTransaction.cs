using Dapper;
using Microsoft.Data.Sqlite;

namespace Velthornix.Services.Backend.Storage;

/// <summary>One open transaction; every statement takes its values as parameters, never as text.</summary>
public sealed class StoreTransaction
{
    private readonly SqliteConnection _connection;
    private readonly SqliteTransaction _transaction;

    internal StoreTransaction(SqliteConnection connection, SqliteTransaction transaction)
    {
        _connection = connection;
        _transaction = transaction;
    }

    /// <summary>Rows of a query.</summary>
    public List<T> Query<T>(string sql, object? parameters = null) => _connection.Query<T>(sql, parameters, _transaction).AsList();

    /// <summary>The first row of a query, or the default.</summary>
    public T? First<T>(string sql, object? parameters = null) => _connection.QueryFirstOrDefault<T>(sql, parameters, _transaction);

    /// <summary>A single value.</summary>
    public T Scalar<T>(string sql, object? parameters = null) => _connection.ExecuteScalar<T>(sql, parameters, _transaction)!;

    /// <summary>Runs a statement; answers the number of rows changed.</summary>
    public int Execute(string sql, object? parameters = null) => _connection.Execute(sql, parameters, _transaction);
}
