namespace Velthornix.Engine.Rendering;

/// <summary>
/// The graphics quality levels (0 "Low", 1 "Medium", 2 "High") that gate optional effects, and the vertical
/// sync count the window applies (0 off, 1 every vertical blank). Switching the level resets the vertical
/// sync count to that level's own value (0 for every level), so callers that keep a vertical-sync setting
/// write it again after switching.
/// </summary>
/// <remarks>Process-wide, like <see cref="Application"/>: there is one window. Main thread only.</remarks>
public static class QualitySettings
{
    // Process-wide by nature: the levels and vertical sync are the one window's.
    private static readonly string[] s_names = ["Low", "Medium", "High"];
    private static readonly int[] s_levelVSyncCounts = [0, 0, 0];
    private static int s_level;
    private static int s_vSyncCount;

    /// <summary>Raised after the level or the vertical sync count has changed.</summary>
    public static event Action? changed;

    /// <summary>The names of the levels, index = level.</summary>
    public static IReadOnlyList<string> names => s_names;

    /// <summary>The highest level.</summary>
    public static int maxLevel => s_names.Length - 1;

    /// <summary>The current level.</summary>
    public static int GetQualityLevel() => s_level;

    /// <summary>Switches to <paramref name="index"/> (clamped to 0..<see cref="maxLevel"/>) and resets the vertical sync count to the level's value.</summary>
    public static void SetQualityLevel(int index)
    {
        int level = Math.Clamp(index, 0, maxLevel);
        bool differs = level != s_level || s_vSyncCount != s_levelVSyncCounts[level];
        s_level = level;
        s_vSyncCount = s_levelVSyncCounts[level];
        if (differs)
        {
            changed?.Invoke();
        }
    }

    /// <summary>Vertical blanks per frame: 0 (off) or 1 (on); other values are clamped to those.</summary>
    public static int vSyncCount
    {
        get => s_vSyncCount;
        set
        {
            int v = Math.Clamp(value, 0, 1);
            if (v != s_vSyncCount)
            {
                s_vSyncCount = v;
                changed?.Invoke();
            }
        }
    }
}
