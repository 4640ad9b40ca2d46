using Velthornix.Engine.Core;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Voice;

/// <summary>
/// The voice lines of one faction: data on the root of a template in the bundle "voices", named by the faction in
/// lower case ("usi", "mars", "no_fraction").
/// </summary>
public class VoiceContainer : Component
{
    /// <summary>The lines, in the order they are searched.</summary>
    public List<VoiceReference> voices = [];

    /// <summary>Whose voice this is.</summary>
    public Faction faction = Faction.NO_FRACTION;

    /// <summary>Kept with the data; the game does not read it.</summary>
    public bool defaulVoice;
}
