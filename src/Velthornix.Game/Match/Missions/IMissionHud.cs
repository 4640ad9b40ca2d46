namespace Velthornix.Game.Match.Missions;

/// <summary>
/// What missions ask of the battle HUD and its warp effect. The HUD installs itself with
/// <see cref="MissionHud.Current"/> while it exists; without one, messages are skipped and the warp-in waits.
/// </summary>
public interface IMissionHud
{
    /// <summary>Shows the three lines in the combat message.</summary>
    void ShowCombatMessage(string header, string second, string third);

    /// <summary>Hides the combat message.</summary>
    void HideCombatMessage();

    /// <summary>Turns the HUD's hyperspace state on or off.</summary>
    void SetWarp(bool enable);

    /// <summary>Shows (true) or hides (false) the warp message.</summary>
    void CreateWarpMessage(bool show);

    /// <summary>The warp effect's enter (init then warp-in).</summary>
    void Warpin();

    /// <summary>The warp effect's exit.</summary>
    void Warpout();

    /// <summary>Gives the cameras back after the warp effect.</summary>
    void RecoveryCameras();

    /// <summary>Hides the controls that have no use during an arrival from hyperspace, and the team panel's points and clock.</summary>
    void HideCombatControls();
}
