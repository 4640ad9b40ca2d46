using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A trail left behind a moving object: while emitting, its object's positions of the last <see cref="time"/>
/// seconds, drawn as a band from <see cref="startWidth"/> and <see cref="startColor"/> at the head to
/// <see cref="endWidth"/> and <see cref="endColor"/> at the tail.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Whether new points are added as the object moves.</summary>
    public bool emitting = true;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float time = 0.5f;

    /// <summary>Width at the head.</summary>
    public float startWidth = 1f;

    /// <summary>Width at the tail.</summary>
    public float endWidth;

    /// <summary>Colour at the head.</summary>
    public Color startColor = Color.white;

    /// <summary>Colour at the tail.</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Removes every point of the trail.</summary>
    public void Clear()
    {
    }
}
