using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Match.World;

/// <summary>Constant drift and spin of a background object; the drift velocity is chosen at start within a range.</summary>
public class ParralaxItem : Behaviour
{
    /// <summary>Lower end of the drift velocity per axis.</summary>
    public Vector3 minDirection;

    /// <summary>Upper end of the drift velocity per axis.</summary>
    public Vector3 maxDirection;

    /// <summary>The spin axis, in the object's own frame.</summary>
    public Vector3 rotationAxis = Vector3.UnitY;

    /// <summary>Spin speed, degrees per second.</summary>
    public float rotationSpeed;

    /// <summary>The drift velocity chosen at start.</summary>
    public Vector3 direction;

    /// <summary>Multiplier of the drift.</summary>
    public float scale = 1f;

    /// <summary>The random source of the drift (the world's by default; tests seed their own).</summary>
    public Random random
    {
        get => _random ??= WorldRandom.Current;
        set => _random = value;
    }

    private Random? _random;

    /// <inheritdoc />
    protected override void Start()
    {
        direction = new Vector3(Between(minDirection.X, maxDirection.X), Between(minDirection.Y, maxDirection.Y), Between(minDirection.Z, maxDirection.Z));
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float dt = Time.deltaTime;
        transform.position += direction * dt * scale;
        if (rotationSpeed != 0f && rotationAxis.LengthSquared() > 0f)
        {
            transform.Rotate(rotationAxis, rotationSpeed * dt, Space.Self);
        }
    }

    private float Between(float a, float b) => a + ((b - a) * random.NextSingle());
}
