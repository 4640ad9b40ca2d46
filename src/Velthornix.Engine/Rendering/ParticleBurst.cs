namespace Velthornix.Engine.Rendering;

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of a particle system.</summary>
[Serializable]
public struct ParticleBurst
{
    /// <summary>Creates a burst of <paramref name="count"/> particles at <paramref name="time"/> seconds.</summary>
    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }

    /// <summary>Seconds after the start of a cycle.</summary>
    public float time;

    /// <summary>Particles emitted (the capacity still bounds them).</summary>
    public int count;
}
