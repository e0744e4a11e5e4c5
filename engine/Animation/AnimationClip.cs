namespace Engine;

/// <summary>
/// A motion made of curves that drive members of the animated object and its descendants, and of events that
/// call methods on the animated object's behaviours. Past its length a clip holds its end values, or starts
/// again when it loops. Curves are bound to the objects by name once per animated object; a curve whose
/// object or member cannot be found is reported once and skipped.
/// </summary>
public sealed class AnimationClip : IAnimatorMotion
{
    // Bounds the loops one step walks for events, so a tiny looping clip at a huge step cannot stall a frame.
    private const int MaxLoopsPerStep = 64;

    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    public AnimationClip(string name = "Clip", float length = 0f, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; set; }

    /// <summary>Length in seconds; when not set, the time of the last key of any curve.</summary>
    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            float end = 0f;
            foreach (var c in _curves) end = MathF.Max(end, c.Curve.Duration);
            return end;
        }
        set => _length = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public bool Loop { get; set; }

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Changes whenever a curve is set, so animated objects bind the clip again.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets the curve of a binding, replacing an earlier one; a null curve removes it.</summary>
    public AnimationClip SetCurve(string path, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        var binding = new ClipBinding(path, type, propertyName);
        _curves.RemoveAll(c => c.Binding == binding);
        if (curve is not null) _curves.Add(new ClipCurve(binding, curve));
        Version++;
        return this;
    }

    public AnimationClip SetCurve<T>(string path, string propertyName, AnimationCurve? curve) where T : Component =>
        SetCurve(path, typeof(T), propertyName, curve);

    /// <summary>Drives the active flag of the object at <paramref name="path"/>: active while the curve is above 0.5.</summary>
    public AnimationClip SetActiveCurve(string path, AnimationCurve? curve) =>
        SetCurve(path, typeof(GameObject), ClipBinding.ActiveSelf, curve);

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > animationEvent.Time) i--;
        _events.Insert(i, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    /// <summary>The time inside the clip that playback time <paramref name="time"/> shows.</summary>
    public float ClipTime(float time)
    {
        float length = Length;
        if (length <= 0f) return 0f;
        return Loop ? Mathf.Repeat(time, length) : Math.Clamp(time, 0f, length);
    }

    void IAnimatorMotion.Sample(Animator animator, float previousTime, float time, float weight)
    {
        Apply(animator.Clips, time, weight);
        QueueEvents(animator.Clips, previousTime, time, includeStart: false);
    }

    /// <summary>Adds this clip's values at <paramref name="time"/> to the target's blend, at <paramref name="weight"/>.</summary>
    internal void Apply(AnimatedProperties target, float time, float weight)
    {
        if (weight <= 0f || _curves.Count == 0) return;
        float t = ClipTime(time);
        foreach (var c in target.Bind(this).Curves)
        {
            c.Property.Add(c.Component, c.Curve.Evaluate(t), MathF.Min(weight, 1f));
        }
    }

    /// <summary>
    /// Queues the events that playback passes going from <paramref name="from"/> to <paramref name="to"/>: those
    /// after <paramref name="from"/> (or at it, for the first step of a state) up to and including <paramref name="to"/>.
    /// </summary>
    internal void QueueEvents(AnimatedProperties target, float from, float to, bool includeStart)
    {
        if (_events.Count == 0 || to < from || (to == from && !includeStart)) return;
        float length = Length;
        if (!Loop || length <= 0f)
        {
            foreach (var e in _events)
            {
                if (Passed(e.Time, from, to, includeStart)) target.QueueEvent(e);
            }
            return;
        }
        long last = (long)MathF.Floor(to / length);
        long first = Math.Max((long)MathF.Floor(from / length) - 1, last - MaxLoopsPerStep);
        for (long k = first; k <= last; k++)
        {
            foreach (var e in _events)
            {
                float at = k * length + Math.Clamp(e.Time, 0f, length);
                if (Passed(at, from, to, includeStart)) target.QueueEvent(e);
            }
        }
    }

    private static bool Passed(float at, float from, float to, bool includeStart) =>
        at <= to && (at > from || (includeStart && at == from));
}
