using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A lens flare of a bright source at its object's position: a glow and a row of ghosts drawn in screen space
/// over everything, by the <see cref="LensFlareBatch"/> of the camera that sees it. It is hidden while a ray from
/// the camera to the source is blocked by a collider (colliders under the flare's own root object do not count).
/// </summary>
/// <remarks>Main thread only. Settings that are not finite count as their defaults; negative ones as 0.</remarks>
public sealed class LensFlare : Behaviour
{
    /// <summary>Strength of the flare, 0 (invisible) upwards; 1 is full.</summary>
    public float brightness = 1f;

    /// <summary>Size of the flare in percent of its design size (100: as designed, 0: gone).</summary>
    public float globalScale = 100f;

    /// <summary>Colour of the glow and ghosts.</summary>
    public Color color = new(1f, 0.9f, 0.75f, 1f);

    /// <summary>Radius of the glow at full scale, as a fraction of the screen height.</summary>
    public float size = 0.08f;

    /// <summary>Whether the row of ghosts is drawn across the screen centre (the glow alone otherwise).</summary>
    public bool ghosts = true;

    /// <summary>Seconds the flare takes to fade in or out when its source is uncovered or covered.</summary>
    public float fadeTime = 0.1f;

    /// <summary>How visible the flare is now, 0 (covered, behind the camera or off) to 1, faded over <see cref="fadeTime"/>.</summary>
    public float visibility { get; internal set; }

    /// <summary>Whether the last test found the ray from the camera to the source blocked.</summary>
    public bool occluded { get; internal set; }

    /// <summary>The source's screen position at the last test: pixels from the bottom left, z the distance ahead of the camera.</summary>
    public System.Numerics.Vector3 screenPosition { get; internal set; }

    /// <summary>The brightness that is drawn: <see cref="brightness"/> × <see cref="visibility"/>, never negative.</summary>
    public float EffectiveBrightness => Math.Max(0f, Finite(brightness, 1f)) * visibility;

    /// <summary>The scale that is drawn, as a factor (1 at <see cref="globalScale"/> 100).</summary>
    public float EffectiveScale => Math.Max(0f, Finite(globalScale, 100f)) / 100f;

    internal static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        var flares = RenderRegistry.For(World).Flares;
        if (!flares.Contains(this))
        {
            flares.Add(this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        RenderRegistry.For(World).Flares.Remove(this);
        visibility = 0f;
    }
}
