namespace Velthornix.Services.Assets;

/// <summary>The two root addresses under which the asset server serves the same content.</summary>
public enum AssetRoot
{
    /// <summary>"/primary/".</summary>
    Primary,

    /// <summary>"/alt/", the fallback when the primary root cannot be reached.</summary>
    Alternative,
}
