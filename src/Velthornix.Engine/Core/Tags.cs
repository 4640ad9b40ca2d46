namespace Velthornix.Engine.Core;

/// <summary>Tag names the engine knows.</summary>
public static class Tags
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    /// <summary>The tag of the main camera.</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>The tag of the player's object.</summary>
    public const string Player = "Player";
}
