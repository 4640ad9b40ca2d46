namespace Velthornix.Game.Shell.Assets;

/// <summary>A source of objects by content path, with a pool for objects that are handed back.</summary>
public interface IStorageProvider<T>
{
    /// <summary>The object at <paramref name="path"/>: the shared template, or an instance the caller owns when <paramref name="isReusable"/>.</summary>
    T Load(string path, bool isReusable);

    /// <summary>Hands an instance back to the pool.</summary>
    void PutReusableInPool(T reusable);

    /// <summary>Destroys every pooled instance and every template.</summary>
    void CleanStorage();
}
