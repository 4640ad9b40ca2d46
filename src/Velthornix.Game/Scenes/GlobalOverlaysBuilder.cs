namespace Velthornix.Game.Scenes;

/// <summary>Makes the global overlays (dialogs, screen fade, loading screen, processing overlay) that every scene shares.</summary>
public static class GlobalOverlaysBuilder
{
    /// <summary>Creates the persistent overlays object unless it exists already.</summary>
    public static void Ensure()
    {
    }
}
