using System.Numerics;
using Velthornix.Engine.Physics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>Small helpers the cameras and their sway share.</summary>
internal static class CameraMath
{
    /// <summary>The ship's rigid body: the flight model's, else the ship's own; null without one.</summary>
    public static Rigidbody? BodyOf(SpaceObject? ship)
    {
        if (ship == null)
        {
            return null;
        }
        if (ship is SpaceShip { spaceShipPhysicalBasedModel: { } model } && model)
        {
            var body = model.GetRigidbody();
            if (body != null)
            {
                return body;
            }
        }
        return ship.GetRigidbody();
    }

    /// <summary>The local player's ship of the current world's battle, or null.</summary>
    public static SpaceShip? LocalShip() => BattleShipRoster.Current.LocalShip();

    /// <summary>The vector, with every component that is not finite read as 0.</summary>
    public static Vector3 Finite(Vector3 v) => new(
        float.IsFinite(v.X) ? v.X : 0f,
        float.IsFinite(v.Y) ? v.Y : 0f,
        float.IsFinite(v.Z) ? v.Z : 0f);
}
