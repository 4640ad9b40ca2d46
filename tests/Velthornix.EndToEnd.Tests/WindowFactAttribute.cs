namespace Velthornix.EndToEnd.Tests;

/// <summary>A test that opens the game window: skipped, saying why, only when no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = TestDisplay.Problem;
    }
}
