namespace Engine;

/// <summary>
/// Plays named clips on its object without a state machine, each through its own <see cref="AnimationState"/>.
/// Enabled states advance with the frame time and are applied after routines; a non-looping state that reaches
/// its end is applied there, then stops and rewinds. To pose the object at a time, enable a state, set its time,
/// call <see cref="Sample"/> and disable it again.
/// </summary>
public sealed class LegacyAnimation : Behaviour, IAnimatedBehaviour
{
    private readonly List<AnimationState> _states = new();
    private AnimatedProperties? _properties;
    private AnimationClip? _clip;

    /// <summary>The default clip, played by <see cref="Play()"/>; setting one adds it under its name when missing.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            if (value is not null && Find(value.Name) is null) AddClip(value, value.Name);
            _clip = value;
        }
    }

    public IReadOnlyList<AnimationState> States => _states;

    public int ClipCount => _states.Count;

    /// <summary>True while any state is enabled.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states)
            {
                if (s.Enabled) return true;
            }
            return false;
        }
    }

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    private AnimatedProperties Properties => _properties ??= new AnimatedProperties(GameObject);

    /// <summary>Adds a clip under <paramref name="name"/> (its own name by default), replacing a clip of that name.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        ArgumentException.ThrowIfNullOrEmpty(name);
        RemoveClip(name);
        var state = new AnimationState(name, clip);
        _states.Add(state);
        return state;
    }

    public void RemoveClip(string name)
    {
        int i = _states.FindIndex(s => s.Name == name);
        if (i >= 0) _states.RemoveAt(i);
    }

    public AnimationClip? GetClip(string name) => Find(name)?.Clip;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (_clip is null)
        {
            Debug.LogWarning($"LegacyAnimation on '{Name}' has no default clip to play.");
            return false;
        }
        return Play(_clip.Name);
    }

    /// <summary>Stops the other states and plays this one at full weight, from its start unless it already plays.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state is null)
        {
            Debug.LogWarning($"LegacyAnimation on '{Name}': no clip named '{name}' to play.");
            return false;
        }
        foreach (var s in _states)
        {
            if (s == state) continue;
            s.Enabled = false;
            s.Time = 0f;
        }
        if (!state.Enabled) state.Time = 0f;
        state.Weight = 1f;
        state.Enabled = true;
        return true;
    }

    /// <summary>Stops and rewinds every state; the object keeps its last pose.</summary>
    public void Stop()
    {
        foreach (var s in _states)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    public void Stop(string name)
    {
        if (Find(name) is not { } s) return;
        s.Enabled = false;
        s.Time = 0f;
    }

    /// <summary>Applies every enabled state once at its current time, without advancing it.</summary>
    public void Sample()
    {
        var properties = Properties;
        foreach (var s in _states)
        {
            if (s.Enabled) s.Clip.Apply(properties, s.Time, s.Weight);
        }
        properties.Apply();
    }

    void IAnimatedBehaviour.AnimationStep()
    {
        if (_states.Count == 0) return;
        var properties = Properties;
        float delta = Time.DeltaTime;
        List<AnimationState>? ended = null;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            s.Time += delta * s.Speed;
            bool done = !s.Clip.Loop && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f);
            s.Clip.Apply(properties, s.Time, s.Weight);
            if (done) (ended ??= new()).Add(s);
        }
        properties.Apply();
        if (ended is null) return;
        foreach (var s in ended)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    private AnimationState? Find(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name) return s;
        }
        return null;
    }
}
