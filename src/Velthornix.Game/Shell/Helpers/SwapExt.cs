namespace Velthornix.Game.Shell.Helpers;

/// <summary>Array helpers.</summary>
public static class SwapExt
{
    /// <summary>Exchanges the elements at <paramref name="index1"/> and <paramref name="index2"/> in place.</summary>
    /// <exception cref="IndexOutOfRangeException">An index is outside the array.</exception>
    public static void Swap<T>(this T[] array, int index1, int index2)
    {
        ArgumentNullException.ThrowIfNull(array);
        (array[index1], array[index2]) = (array[index2], array[index1]);
    }
}
