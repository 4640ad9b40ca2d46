namespace Velthornix.Engine.Maths;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side.</summary>
[Serializable]
public struct Keyframe
{
    /// <summary>Where the key sits on the curve's time axis.</summary>
    public float time;

    /// <summary>The curve's value at <see cref="time"/>.</summary>
    public float value;

    /// <summary>Slope (value per unit time) arriving at the key from the left.</summary>
    /// <remarks>An infinite tangent on either side of a segment holds the left key's value across it (a step).</remarks>
    public float inTangent;

    /// <summary>Slope (value per unit time) leaving the key to the right.</summary>
    public float outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    /// <summary>A key with the given tangents.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
