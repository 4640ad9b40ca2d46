using Velthornix.Engine.Core;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Voice;

/// <summary>
/// The pilot's voice lines of a battle: one controller per world, on the battle HUD. Until the HUD builds one there
/// is none, and asking for a line does nothing.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class VoiceController : SingletonBehaviour<VoiceController>
{
    /// <summary>The controller of the current world, or null.</summary>
    public static VoiceController? Instance => Registered;

    /// <summary>
    /// Plays one clip of the line <paramref name="voiceId"/> for <paramref name="faction"/> with the chance
    /// <paramref name="change"/> (0..1), skipping a line equal to the last one when <paramref name="muteDublicates"/>
    /// is set; nothing without a controller.
    /// </summary>
    public static void PlayVoice(string voiceId, Faction faction, float change, bool muteDublicates) =>
        Instance?.Play(voiceId, faction, change, muteDublicates);

    /// <summary>Plays a line on this controller (see <see cref="PlayVoice"/>); the least controller plays nothing.</summary>
    protected virtual void Play(string voiceId, Faction faction, float change, bool muteDublicates)
    {
    }
}
