using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Maths;

/// <summary>
/// A value curve over time made of keys joined by cubic Hermite segments. Before the first key the curve holds the
/// first key's value and after the last key the last key's value; a curve with one key is constant and an empty
/// curve is 0.
/// </summary>
/// <remarks>Keys are kept sorted by time, and no two keys share a time. <see cref="Evaluate"/> does not allocate.</remarks>
[Serializable]
public sealed class AnimationCurve
{
    // Saved in templates as they are: the keys in time order and how many of them are used.
    [SerializeField]
    private Keyframe[] _keys;

    [SerializeField]
    private int _count;

    // For templates, which make a curve before they fill in its keys.
    private AnimationCurve()
        : this([])
    {
    }

    /// <summary>Creates a curve from keys in any order; of keys that share a time only the first is kept.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = new Keyframe[Math.Max(4, keys.Length)];
        foreach (Keyframe key in keys)
            AddKey(key);
    }

    /// <summary>The number of keys.</summary>
    public int Length => _count;

    /// <summary>A copy of the keys in time order; assigning replaces all keys (sorted, duplicate times dropped).</summary>
    public Keyframe[] Keys
    {
        get => _keys.AsSpan(0, _count).ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _count = 0;
            foreach (Keyframe key in value)
                AddKey(key);
        }
    }

    /// <summary>The key at <paramref name="index"/> in time order.</summary>
    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index), index, "No key at this index.");
            return _keys[index];
        }
    }

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    /// <remarks>Equal times give a single key with the start value.</remarks>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped curve with flat ends from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    /// <remarks>Equal times give a single key with the start value.</remarks>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A constant <paramref name="value"/> with keys at <paramref name="timeStart"/> and <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key with flat tangents.</summary>
    /// <returns>The new key's index, or -1 when a key already sits at that time (nothing is added).</returns>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key in time order.</summary>
    /// <returns>The new key's index, or -1 when a key already sits at that time or the time is NaN (nothing is added).</returns>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.time))
            return -1;
        int index = FindInsertIndex(key.time);
        if (index < _count && _keys[index].time == key.time)
            return -1;

        if (_count == _keys.Length)
            Array.Resize(ref _keys, _keys.Length * 2);
        Array.Copy(_keys, index, _keys, index + 1, _count - index);
        _keys[index] = key;
        _count++;
        return index;
    }

    /// <summary>Removes the key at <paramref name="index"/>.</summary>
    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No key at this index.");
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        _count--;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        int count = _count;
        if (count == 0)
            return 0f;
        Keyframe[] keys = _keys;
        // Written as "not after" so a NaN time lands on the first key instead of an invalid segment.
        if (count == 1 || !(time > keys[0].time))
            return keys[0].value;
        if (time >= keys[count - 1].time)
            return keys[count - 1].value;

        // keys[right - 1].time < time < keys[right].time
        int right = FindInsertIndex(time);
        if (right < count && keys[right].time == time)
            return keys[right].value;
        ref readonly Keyframe k0 = ref keys[right - 1];
        ref readonly Keyframe k1 = ref keys[right];

        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent))
            return k0.value;

        float span = k1.time - k0.time;
        float t = (time - k0.time) / span;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * k0.value + h10 * span * k0.outTangent + h01 * k1.value + h11 * span * k1.inTangent;
    }

    // The first index whose key time is not below time (the count when all are below).
    private int FindInsertIndex(float time)
    {
        int low = 0;
        int high = _count;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (_keys[mid].time < time)
                low = mid + 1;
            else
                high = mid;
        }

        return low;
    }
}
