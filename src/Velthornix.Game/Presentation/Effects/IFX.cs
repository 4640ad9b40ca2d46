namespace Velthornix.Game.Presentation.Effects;

/// <summary>An effect part that an <see cref="FXController"/> plays and stops.</summary>
public interface IFX
{
    /// <summary>Plays the part; <paramref name="inputModuleId"/> is its index in the controller's list.</summary>
    void Play(int inputModuleId);

    /// <summary>Stops the part.</summary>
    void Stop();
}
