namespace Velthornix.Game.Menus;

/// <summary>A row that shows one record.</summary>
/// <typeparam name="T">The record's type.</typeparam>
public interface IDisplayable<in T>
{
    /// <summary>Shows <paramref name="data"/>.</summary>
    void Display(T data);
}
