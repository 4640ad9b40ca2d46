namespace Velthornix.Game.Shell.UI;

/// <summary>The sound player a button plays its click on (the battle presentation's sound-effect player implements it).</summary>
public interface IUISoundPlayer
{
    /// <summary>Plays clip <paramref name="audioClipId"/> once.</summary>
    void Play(int audioClipId);
}
