namespace Velthornix.Game.Shell.Helpers;

/// <summary>The engine's quality level (0 to 2) and vertical-sync count, as the graphics settings drive them.</summary>
internal interface IQualitySettings
{
    /// <summary>The current quality level.</summary>
    int GetQualityLevel();

    /// <summary>Switches the quality level; switching resets the vertical-sync count to the level's own.</summary>
    void SetQualityLevel(int level);

    /// <summary>The vertical-sync count: 1 waits for every refresh, 0 does not wait.</summary>
    int vSyncCount { get; set; }
}
