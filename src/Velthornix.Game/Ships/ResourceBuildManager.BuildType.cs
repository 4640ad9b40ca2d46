namespace Velthornix.Game.Ships;

/// <summary>The ship builder.</summary>
public partial class ResourceBuildManager
{
    /// <summary>How a ship was built.</summary>
    public enum BuildType
    {
        /// <summary>For the hangar display.</summary>
        dummy = 0,

        /// <summary>A player's ship.</summary>
        network = 1,

        /// <summary>A bot.</summary>
        ai = 2,
    }
}
