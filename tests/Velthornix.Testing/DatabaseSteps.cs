using Velthornix.Services.Backend.Storage;

namespace Velthornix.Testing;

/// <summary>Writes a test makes straight into the backend's database, as one step of the test.</summary>
public static class DatabaseSteps
{
    /// <summary>Runs <paramref name="work"/> in one write transaction and waits until it is committed.</summary>
    public static T Write<T>(this Database database, Func<StoreTransaction, T> work)
    {
        ArgumentNullException.ThrowIfNull(database);
        return database.WriteAsync(work).GetAwaiter().GetResult();
    }
}
