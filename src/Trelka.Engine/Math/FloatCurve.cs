namespace Trelka.Engine;

/// <summary>
/// A float over time, given by keys and Hermite (cubic) interpolation between neighbouring keys.
/// Keys stay sorted by time and no two share a time. Before the first key <see cref="PreWrap"/> applies,
/// after the last <see cref="PostWrap"/>. An empty curve evaluates to 0, a single key to its value.
/// </summary>
public sealed class FloatCurve
{
    private Keyframe[] keys;
    private int count;

    public FloatCurve(params Keyframe[] keys)
    {
        this.keys = new Keyframe[Math.Max(keys.Length, 2)];
        foreach (var key in keys)
            AddKey(key);
    }

    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;

    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    public int Count => count;

    public Keyframe this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
            return keys[index];
        }
    }

    /// <summary>Time of the first key, 0 for an empty curve.</summary>
    public float StartTime => count == 0 ? 0f : keys[0].time;

    /// <summary>Time of the last key, 0 for an empty curve.</summary>
    public float EndTime => count == 0 ? 0f : keys[count - 1].time;

    /// <summary>A copy of the keys in time order.</summary>
    public Keyframe[] Keys => keys.AsSpan(0, count).ToArray();

    /// <summary>Flat tangents at both ends: the value eases out of v0 and into v1 (3s² − 2s³ in between).</summary>
    public static FloatCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Both tangents equal the slope between the keys, so the curve is the straight line.</summary>
    public static FloatCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new FloatCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Inserts the key in time order and returns its index, or −1 (curve unchanged) when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        var index = Search(key.time);
        if (index >= 0)
            return -1;
        index = ~index;
        if (count == keys.Length)
            Array.Resize(ref keys, keys.Length * 2);
        Array.Copy(keys, index, keys, index + 1, count - index);
        keys[index] = key;
        count++;
        return index;
    }

    /// <summary>Adds a key with flat tangents; see <see cref="AddKey(Keyframe)"/>.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        count--;
        Array.Copy(keys, index + 1, keys, index, count - index);
    }

    /// <summary>The curve's value at time; allocates nothing.</summary>
    public float Evaluate(float time)
    {
        if (count == 0)
            return 0f;
        var first = keys[0];
        var last = keys[count - 1];
        var span = last.time - first.time;
        if (count == 1 || span <= 0f)
            return first.value;

        if (time < first.time)
        {
            if (PreWrap == CurveWrap.Clamp)
                return first.value;
            time = Wrap(time, first.time, span, PreWrap);
        }
        else if (time > last.time)
        {
            if (PostWrap == CurveWrap.Clamp)
                return last.value;
            time = Wrap(time, first.time, span, PostWrap);
        }

        var index = Search(time);
        if (index >= 0)
            return keys[index].value;
        var right = Math.Clamp(~index, 1, count - 1);
        return Hermite(keys[right - 1], keys[right], time);
    }

    private static float Wrap(float time, float start, float span, CurveWrap wrap) =>
        start + (wrap == CurveWrap.Loop ? Mathx.Repeat(time - start, span) : Mathx.PingPong(time - start, span));

    private static float Hermite(in Keyframe k0, in Keyframe k1, float time)
    {
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent))
            return k0.value;
        var dt = k1.time - k0.time;
        var s = (time - k0.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.value + h10 * dt * k0.outTangent + h01 * k1.value + h11 * dt * k1.inTangent;
    }

    /// <summary>Binary search by time: the index of an exact match, or the complement of the insertion index.</summary>
    private int Search(float time)
    {
        int lo = 0, hi = count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var t = keys[mid].time;
            if (t < time)
                lo = mid + 1;
            else if (t > time)
                hi = mid - 1;
            else
                return mid;
        }
        return ~lo;
    }
}
