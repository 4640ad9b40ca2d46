using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Match.Maps;

/// <summary>
/// A map's look and sound: sky, ambient light, fog, post-process and music names. Content keeps one per map on the
/// root of the template "mapsdata"/map number.
/// </summary>
public class MapData : Component
{
    /// <summary>Name of the sky material in bundle "skyboxes".</summary>
    public string mSkyResource = "";

    /// <summary>Ambient light colour.</summary>
    public Color mAmbientColor = Color.gray;

    /// <summary>Source of ambient light.</summary>
    public AmbientMode mAmbientType = AmbientMode.Trilight;

    /// <summary>Gradient sky colour.</summary>
    public Color mAmbientSkyColor = Color.gray;

    /// <summary>Gradient equator colour.</summary>
    public Color mAmbientEquatorColor = Color.gray;

    /// <summary>Gradient ground colour.</summary>
    public Color mAmbientGroundColor = Color.gray;

    /// <summary>Fog on.</summary>
    public bool mFog = true;

    /// <summary>Fog colour.</summary>
    public Color mFogColor = Color.gray;

    /// <summary>Density of the exponential fog.</summary>
    public float mFogDensity;

    /// <summary>Name of the map's post-process settings in bundle "postprocessing".</summary>
    public string mPostProcessingResourceName = "";

    /// <summary>Name of the music clip in bundle "soundtracks"; empty: no music.</summary>
    public string mSoundTrackResourceName = "";
}
