using Velthornix.Engine.Core;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// The hand-held camera used as the death and spectator camera. The controller of the current world is
/// <see cref="Instance"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class HandheldCameraController : SingletonBehaviour<HandheldCameraController>
{
    /// <summary>The controller of the current world, or null.</summary>
    public static HandheldCameraController? Instance => Registered;

    /// <summary>The local player's ship, once <see cref="Init"/> ran.</summary>
    public SpaceShip? playerShip;

    /// <summary>Remembers the local player's ship.</summary>
    public virtual void Init(SpaceShip ship) => playerShip = ship;
}
