using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>Which ship a sound serves: the questions the sound family asks of ships.</summary>
internal static class SFXShipGate
{
    /// <summary>The local player's ship of the current world's battle, or null.</summary>
    public static SpaceShip? LocalShip() => BattleShipRoster.Current.LocalShip();

    /// <summary>Whether <paramref name="ship"/> is the local player's own ship (not a bot).</summary>
    public static bool IsLocalPilot(SpaceObject? ship)
    {
        if (ship == null)
        {
            return false;
        }
        var side = ship.GetShipNetworkBehaviour();
        return side is not null && side.isLocalPlayer && !side.IsBotUnderMyControl();
    }

    /// <summary>The network view id of <paramref name="ship"/>, or null when it has no network side.</summary>
    public static int? NetworkId(SpaceObject? ship) => ship == null ? null : ship.GetShipNetworkBehaviour()?.GetNetworkId();
}
