using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// A trail left behind a moving object: while emitting, its object's positions of the last <see cref="time"/>
/// seconds, drawn as a camera-facing band from <see cref="startWidth"/> and <see cref="startColor"/> at the head
/// to <see cref="endWidth"/> and <see cref="endColor"/> at the tail.
/// </summary>
/// <remarks>
/// Main thread only. Points are recorded in the animation phase of every frame, after the updates have moved the
/// object, on the world's scaled clock: a new point once the object has moved <see cref="minVertexDistance"/>
/// from the last one, and points older than <see cref="time"/> drop off the tail. The points live in a ring of
/// <see cref="maxPoints"/>, made once (the oldest point gives way when it is full), so recording allocates nothing.
/// Settings that are not finite count as their defaults.
/// </remarks>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>The largest ring a trail can have.</summary>
    public const int MaxCapacity = 1024;

    private Vector3[] _points = [];
    private float[] _times = [];
    private int _head;
    private int _count;
    private bool _ringMade;
    private bool _hasLast;
    private Vector3 _last;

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

    /// <summary>Distance the object moves before a new point is recorded, in world units.</summary>
    public float minVertexDistance = 0.1f;

    /// <summary>Points the ring holds; read once, when the ring is made.</summary>
    public int maxPoints = 64;

    /// <summary>Offset of the texture along (x) and across (y) the band, in texture lengths.</summary>
    public Vector2 textureOffset;

    /// <summary>The material drawn with (its colour tints, its texture runs along the band); none draws plain colour.</summary>
    public Material? material;

    /// <summary>Whether the band adds light (additive blending) rather than covers (alpha blending).</summary>
    public bool additive = true;

    /// <summary>Recorded points in the trail.</summary>
    public int positionCount => _count;

    /// <summary>Point <paramref name="index"/>, from the oldest (0) to the newest, in world space.</summary>
    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
        return _points[Slot(index)];
    }

    /// <summary>Removes every point of the trail.</summary>
    public void Clear() => _count = 0;

    /// <summary>Seconds of game time at which point <paramref name="index"/> (oldest first) was recorded.</summary>
    internal float GetTime(int index) => _times[Slot(index)];

    /// <summary>Seconds a point lives, with a setting that is not finite or negative read as the default.</summary>
    internal float Lifetime => float.IsFinite(time) && time >= 0f ? time : 0.5f;

    /// <summary>Drops points older than <see cref="time"/>, then records the object's position when it has moved far enough.</summary>
    internal void Record(float now)
    {
        EnsureRing();
        float life = Lifetime;
        while (_count > 0 && now - _times[Slot(0)] > life)
        {
            _count--;
        }
        if (!emitting || _points.Length == 0)
        {
            return;
        }
        var position = transform.position;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            return;
        }
        float step = float.IsFinite(minVertexDistance) ? Math.Max(0f, minVertexDistance) : 0.1f;
        // Measured from the last recorded point even once it has aged out, so an object at rest adds nothing.
        if (_hasLast && Vector3.DistanceSquared(_last, position) < step * step)
        {
            return;
        }
        _hasLast = true;
        _last = position;
        if (_count == _points.Length)
        {
            _count--; // the oldest gives way
        }
        _head = (_head + 1) % _points.Length;
        _points[_head] = position;
        _times[_head] = now;
        _count++;
    }

    // The newest point is at _head; index 0 is the oldest live one.
    private int Slot(int index)
    {
        int n = _points.Length;
        return ((_head - (_count - 1 - index)) % n + n) % n;
    }

    private void EnsureRing()
    {
        if (_ringMade)
        {
            return;
        }
        _ringMade = true;
        int n = Math.Clamp(maxPoints, 2, MaxCapacity);
        _points = new Vector3[n];
        _times = new float[n];
        _head = n - 1;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        EnsureRing();
        var registry = RenderRegistry.For(World);
        if (!registry.Trails.Contains(this))
        {
            registry.Trails.Add(this);
        }
        EffectsSystem.For(World);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.For(World).Trails.Remove(this);
}
