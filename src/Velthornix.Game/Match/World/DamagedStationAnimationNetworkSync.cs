using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Match.World;

/// <summary>
/// Parts of a wrecked station turning at fixed speeds, phased by the room's shared clock so every player sees the
/// same pose.
/// </summary>
public class DamagedStationAnimationNetworkSync : Behaviour
{
    /// <summary>Common speed multiplier.</summary>
    public float speedMod = 1f;

    /// <summary>The y component of entry i is the turning speed of part i, degrees per second.</summary>
    public Vector3[] partsSpeed = [];

    /// <summary>The turning parts; as many as <see cref="partsSpeed"/>.</summary>
    public Transform[] stationParts = [];

    /// <summary>The shared clock's time read at start, seconds.</summary>
    public float timeSpamp;

    /// <summary>Not used.</summary>
    public float m_timer;

    /// <summary>The shared clock in seconds (the room service's, 0 without one).</summary>
    public Func<double> networkClock { get; set; } = static () => Network.isInstalled ? Network.time : 0.0;

    /// <summary>Turns every part by <see cref="speedMod"/> x its speed x <paramref name="value"/> degrees.</summary>
    public void RotateObjects(float value) => RotateObjects((double)value);

    /// <inheritdoc />
    protected override void Start()
    {
        double now = networkClock();
        timeSpamp = (float)now;
        // The clock runs to large values: the start angle is reduced in double precision, so every client lands on one pose.
        RotateObjects(now);
    }

    /// <inheritdoc />
    protected override void Update() => RotateObjects(Time.deltaTime);

    private void RotateObjects(double value)
    {
        int count = Math.Min(partsSpeed.Length, stationParts.Length);
        var up = transform.up;
        for (int i = 0; i < count; i++)
        {
            var part = stationParts[i];
            if (part == null)
            {
                continue;
            }
            double degrees = speedMod * (double)partsSpeed[i].Y * value % 360.0;
            part.Rotate(up, (float)degrees, Space.Self);
        }
    }
}
