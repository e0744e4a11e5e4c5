namespace Engine;

/// <summary>
/// A float over time through keyframes, interpolated between keys with cubic Hermite splines from the keys'
/// tangents (constant where a tangent is infinite). Outside the keys it holds the first or last value.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var key in keys) AddKey(key);
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Count;

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeEnd == timeStart) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending with a flat slope.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeEnd == timeStart) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeEnd == timeStart
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Values that each hold from their time until the next one, such as an on/off flag.</summary>
    public static AnimationCurve Steps(params (float Time, float Value)[] keys)
    {
        var curve = new AnimationCurve();
        foreach (var (time, value) in keys) curve.AddKey(Keyframe.Step(time, value));
        return curve;
    }

    /// <summary>Inserts a key in time order, replacing a key at the same time; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time)) throw new ArgumentException("A key needs a finite time.", nameof(key));
        int i = IndexAtOrBefore(key.Time);
        if (i >= 0 && _keys[i].Time == key.Time)
        {
            _keys[i] = key;
            return i;
        }
        _keys.Insert(i + 1, key);
        return i + 1;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0) return 0f;
        if (float.IsNaN(time)) time = 0f;
        int i = IndexAtOrBefore(time);
        if (i < 0) return _keys[0].Value;
        if (i >= count - 1) return _keys[count - 1].Value;

        var a = _keys[i];
        var b = _keys[i + 1];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    // Index of the last key at or before the time, -1 when the time is before the first key.
    private int IndexAtOrBefore(float time)
    {
        int lo = 0;
        int hi = _keys.Count - 1;
        int found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found;
    }
}
