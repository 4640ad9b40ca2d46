using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A line through a list of points (world space unless <see cref="useWorldSpace"/> is off), drawn from
/// <see cref="startWidth"/> and <see cref="startColor"/> at the first point to <see cref="endWidth"/> and
/// <see cref="endColor"/> at the last.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _positions = new Vector3[2];

    /// <summary>The points are in world space; otherwise in the object's own axes.</summary>
    public bool useWorldSpace = true;

    /// <summary>Width at the first point.</summary>
    public float startWidth = 1f;

    /// <summary>Width at the last point.</summary>
    public float endWidth = 1f;

    /// <summary>Colour at the first point.</summary>
    public Color startColor = Color.white;

    /// <summary>Colour at the last point.</summary>
    public Color endColor = Color.white;

    /// <summary>Number of points in use.</summary>
    public int positionCount
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, value);
            }
            field = value;
        }
    } = 2;

    /// <summary>Sets point <paramref name="index"/>.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, positionCount);
        _positions[index] = position;
    }

    /// <summary>Point <paramref name="index"/>.</summary>
    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, positionCount);
        return _positions[index];
    }
}
