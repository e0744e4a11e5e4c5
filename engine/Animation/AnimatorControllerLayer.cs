namespace Engine;

/// <summary>One layer of a controller: a state machine with a default state and transitions from any state.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private AnimatorState? _defaultState;

    internal AnimatorControllerLayer(AnimatorController controller, string name)
    {
        Controller = controller;
        Name = name;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Taken before the current state's own transitions.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state entered first; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && value.Layer != this) throw new ArgumentException("The default state must belong to this layer.", nameof(value));
            _defaultState = value;
        }
    }

    public AnimatorState AddState(string name, IAnimatorMotion? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name) { Motion = motion };
        _states.Add(state);
        _defaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = MakeTransition(destination);
        _anyState.Add(t);
        return t;
    }

    /// <summary>The state with this name or full path, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name || s.FullPath == name) return s;
        }
        return null;
    }

    internal AnimatorTransition MakeTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != this) throw new ArgumentException("A transition cannot leave its layer.", nameof(destination));
        return new AnimatorTransition(Controller, destination);
    }
}
