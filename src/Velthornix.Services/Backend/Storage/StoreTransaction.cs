using System.Globalization;
using Dapper;

namespace Velthornix.Services.Backend.Storage;

/// <summary>
/// One open transaction (begun and ended by <see cref="Database"/> on its connection); every statement takes its
/// values as parameters (named like the properties of the object passed), never as text. Statements are prepared
/// once per connection and reused.
/// </summary>
public sealed class StoreTransaction
{
    private readonly StoreConnection _connection;
    private readonly HashSet<string>? _touched;

    internal StoreTransaction(StoreConnection connection, HashSet<string>? touched = null)
    {
        _connection = connection;
        _touched = touched;
    }

    /// <summary>
    /// Notes that this write changes what is shown of a character (its row, its shipsets, its standings): once the
    /// write is committed, the character's <see cref="Database.GenerationOf"/> moves on.
    /// </summary>
    internal void Touch(string characterId) => _touched?.Add(characterId);

    /// <summary>Rows of a query.</summary>
    public List<T> Query<T>(string sql, object? parameters = null)
    {
        var command = _connection.Prepared(sql, parameters);
        using var reader = command.Command.ExecuteReader();
        var rows = new List<T>();
        if (reader.Read())
        {
            var parse = command.Parser(reader, Parser<T>);
            do
            {
                rows.Add(parse(reader));
            }
            while (reader.Read());
        }

        return rows;
    }

    /// <summary>The first row of a query, or the default.</summary>
    public T? First<T>(string sql, object? parameters = null)
    {
        var command = _connection.Prepared(sql, parameters);
        using var reader = command.Command.ExecuteReader();
        return reader.Read() ? command.Parser(reader, Parser<T>)(reader) : default;
    }

    /// <summary>A single value.</summary>
    public T Scalar<T>(string sql, object? parameters = null) => ValueAs<T>(_connection.Command(sql, parameters).ExecuteScalar());

    /// <summary>Runs a statement; answers the number of rows changed.</summary>
    public int Execute(string sql, object? parameters = null) => _connection.Command(sql, parameters).ExecuteNonQuery();

    /// <summary>Rows as objects mapped by column name, or the first column's value for a single value type.</summary>
    private static Func<System.Data.Common.DbDataReader, T> Parser<T>(System.Data.Common.DbDataReader reader)
    {
        var type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return type.IsPrimitive || type == typeof(string) || type == typeof(decimal)
            ? r => ValueAs<T>(r.GetValue(0))
            : reader.GetRowParser<T>();
    }

    private static T ValueAs<T>(object? value)
    {
        if (value is null or DBNull)
        {
            return default!;
        }

        if (value is T typed)
        {
            return typed;
        }

        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }
}
