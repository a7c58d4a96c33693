namespace Engine;

/// <summary>How the slopes of a key are found.</summary>
public enum TangentMode
{
    /// <summary>The key's own <see cref="Keyframe.InTangent"/> and <see cref="Keyframe.OutTangent"/>.</summary>
    Free,

    /// <summary>Straight towards each neighbour: the slopes are the chords to the previous and next key.</summary>
    Linear,

    /// <summary>Holds the key's value up to the next key, then jumps (arriving at the key along the chord).</summary>
    Constant,
}

/// <summary>What a curve does before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the end key's value.</summary>
    Clamp,

    /// <summary>Repeats the key range.</summary>
    Loop,

    /// <summary>Repeats the key range forwards and backwards in turn.</summary>
    PingPong,
}

/// <summary>
/// One key of a <see cref="KeyframeCurve"/>: a value at a time with the slopes (value per time unit) on its
/// two sides. An infinite slope makes the curve hold the previous value up to the next key (a step). With a
/// <see cref="Mode"/> other than <see cref="TangentMode.Free"/> the curve works out the slopes itself.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f, TangentMode Mode = TangentMode.Free);

/// <summary>
/// A float curve through keys, cubic Hermite between neighbouring keys. Outside the key range it follows
/// <see cref="PreWrapMode"/> and <see cref="PostWrapMode"/> (clamped by default: the first key's value before it,
/// the last key's value after it). An empty curve evaluates to 0. Keys are kept sorted by time; evaluation allocates
/// nothing.
/// </summary>
public sealed class KeyframeCurve
{
    private Keyframe[] _keys;

    /// <summary>Behaviour before the first key.</summary>
    public CurveWrapMode PreWrapMode { get; set; }

    /// <summary>Behaviour after the last key.</summary>
    public CurveWrapMode PostWrapMode { get; set; }

    public KeyframeCurve(params Keyframe[] keys)
    {
        _keys = [];
        SetKeys(keys);
    }

    public KeyframeCurve(IEnumerable<Keyframe> keys)
        : this(keys.ToArray())
    {
    }

    /// <summary>The same value everywhere.</summary>
    public static KeyframeCurve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1), clamped beyond.</summary>
    public static KeyframeCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new KeyframeCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1) with flat ends.</summary>
    public static KeyframeCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>Replaces all keys (sorted by time; keys of equal time keep their given order).</summary>
    public void SetKeys(ReadOnlySpan<Keyframe> keys)
    {
        foreach (var k in keys) Validate(k);
        var copy = keys.ToArray();
        // A stable sort: equal times keep their order, so a pair of keys at one time forms a jump.
        var order = new int[copy.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = copy[a].Time.CompareTo(copy[b].Time);
            return c != 0 ? c : a.CompareTo(b);
        });
        var sorted = new Keyframe[copy.Length];
        for (int i = 0; i < order.Length; i++) sorted[i] = copy[order[i]];
        _keys = sorted;
        ApplyTangentModes();
    }

    /// <summary>Adds a key and answers its index; a key at an existing time is placed after it.</summary>
    public int AddKey(Keyframe key)
    {
        Validate(key);
        int index = 0;
        while (index < _keys.Length && _keys[index].Time <= key.Time) index++;
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, next, index);
        next[index] = key;
        Array.Copy(_keys, index, next, index + 1, _keys.Length - index);
        _keys = next;
        ApplyTangentModes();
        return index;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var next = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, next, index);
        Array.Copy(_keys, index + 1, next, index, _keys.Length - index - 1);
        _keys = next;
        ApplyTangentModes();
    }

    /// <summary>Works out the slopes of the keys whose mode is not <see cref="TangentMode.Free"/>.</summary>
    private void ApplyTangentModes()
    {
        var keys = _keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            switch (k.Mode)
            {
                case TangentMode.Linear:
                    float inSlope = i > 0 ? Chord(keys[i - 1], k) : 0f;
                    float outSlope = i < keys.Length - 1 ? Chord(k, keys[i + 1]) : 0f;
                    if (i == 0) inSlope = outSlope;
                    if (i == keys.Length - 1) outSlope = inSlope;
                    keys[i] = k with { InTangent = inSlope, OutTangent = outSlope };
                    break;
                case TangentMode.Constant:
                    keys[i] = k with { InTangent = i > 0 ? Chord(keys[i - 1], k) : 0f, OutTangent = float.PositiveInfinity };
                    break;
            }
        }
    }

    private static float Chord(in Keyframe a, in Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    /// <summary>Sets the slopes of key <paramref name="index"/> to the chord through its neighbours (flat at the ends).</summary>
    public void SmoothTangents(int index)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        float slope = 0f;
        if (index > 0 && index < _keys.Length - 1)
        {
            var a = _keys[index - 1];
            var b = _keys[index + 1];
            if (b.Time > a.Time) slope = (b.Value - a.Value) / (b.Time - a.Time);
        }

        _keys[index] = _keys[index] with { InTangent = slope, OutTangent = slope };
    }

    /// <summary>The curve's value at <paramref name="time"/>; a NaN time reads the first key.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n > 1 && float.IsFinite(time))
        {
            float first = keys[0].Time, last = keys[n - 1].Time, span = last - first;
            if (span > 0f)
            {
                if (time < first && PreWrapMode != CurveWrapMode.Clamp) time = Wrap(time, first, span, PreWrapMode);
                else if (time > last && PostWrapMode != CurveWrapMode.Clamp) time = Wrap(time, first, span, PostWrapMode);
            }
        }
        if (!(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Last key at or before the time (keys[0].Time < time < keys[n-1].Time here).
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }

        var k0 = keys[lo];
        var k1 = keys[hi];
        float dt = k1.Time - k0.Time;
        if (dt <= 0f) return k1.Value;
        if (!float.IsFinite(k0.OutTangent) || !float.IsFinite(k1.InTangent)) return k0.Value;

        float s = (time - k0.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * k0.OutTangent + h01 * k1.Value + h11 * dt * k1.InTangent;
    }

    private static float Wrap(float time, float first, float span, CurveWrapMode mode) =>
        first + (mode == CurveWrapMode.Loop ? MathEx.Repeat(time - first, span) : MathEx.PingPong(time - first, span));

    private static void Validate(in Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            throw new ArgumentException("A curve key needs a finite time and value.", nameof(key));
        if (float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
            throw new ArgumentException("A curve key's slopes may be infinite (a step) but not NaN.", nameof(key));
    }
}
