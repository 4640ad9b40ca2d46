using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A line through a list of points (world space unless <see cref="useWorldSpace"/> is off), drawn as a camera-facing band from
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

    /// <summary>The material drawn with (its colour tints, its texture runs along the line); none draws plain colour.</summary>
    public Material? material;

    /// <summary>Whether the band adds light (additive blending) rather than covers (alpha blending).</summary>
    public bool additive = true;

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

    /// <summary>The points in use, for the renderer.</summary>
    internal ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, positionCount);

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.For(World).Lines.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.For(World).Lines.Remove(this);
}
