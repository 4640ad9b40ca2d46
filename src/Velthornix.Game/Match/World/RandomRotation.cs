using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Match.World;

/// <summary>Slow, noise-driven tumbling of a decor object, phased by three random values chosen at start.</summary>
public class RandomRotation : Behaviour
{
    /// <summary>Turning speed, degrees per second.</summary>
    public float speed = 5f;

    /// <summary>Its own transform.</summary>
    public Transform? m_transform;

    /// <summary>Three random phases in [0, 360].</summary>
    public Vector3 startRotation;

    /// <summary>The random source of the phases (the world's by default; tests seed their own).</summary>
    public Random random
    {
        get => _random ??= WorldRandom.Current;
        set => _random = value;
    }

    private Random? _random;

    /// <inheritdoc />
    protected override void Start()
    {
        m_transform = transform;
        startRotation = new Vector3(random.NextSingle() * 360f, random.NextSingle() * 360f, random.NextSingle() * 360f);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (m_transform == null)
        {
            return;
        }
        float t = 0.5f * Time.time;
        var s = startRotation;
        var n = new Vector3(
            Mathf.PerlinNoise(s.X + t, 0f),
            Mathf.PerlinNoise(0f, s.Y + t + 50f),
            Mathf.PerlinNoise(s.Z + t + 100f, s.Z + t + 100f));
        if (n.LengthSquared() > 0f)
        {
            m_transform.Rotate(Vector3.Normalize(n) * speed * Time.deltaTime, Space.Self);
        }
    }
}
