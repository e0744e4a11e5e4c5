namespace Engine;

/// <summary>A state of a layer's state machine: its motion, its behaviour factories and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<Func<StateMachineBehaviour>> _behaviours = new();
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorControllerLayer layer, string name)
    {
        Layer = layer;
        Name = name;
        FullPath = layer.Name + "." + name;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(FullPath);
    }

    public AnimatorControllerLayer Layer { get; }

    public string Name { get; }

    public string FullPath { get; }

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    /// <summary>What the state plays, if anything.</summary>
    public IAnimatorMotion? Motion { get; set; }

    /// <summary>Multiplies the animator's step for this state's time; 0 holds the state where it is.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The motion's length, or 1 second without one.</summary>
    public float Length => Motion is { Length: > 0f } m ? m.Length : 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal IReadOnlyList<Func<StateMachineBehaviour>> BehaviourFactories => _behaviours;

    /// <summary>Attaches a behaviour; every animator gets its own instance, configured by <paramref name="configure"/>.</summary>
    public AnimatorState AddBehaviour<T>(Action<T>? configure = null) where T : StateMachineBehaviour, new()
    {
        _behaviours.Add(() =>
        {
            var b = new T();
            configure?.Invoke(b);
            return b;
        });
        return this;
    }

    /// <summary>Attaches a behaviour made by <paramref name="factory"/>, called once per animator.</summary>
    public AnimatorState AddBehaviour(Func<StateMachineBehaviour> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _behaviours.Add(factory);
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = Layer.MakeTransition(destination);
        _transitions.Add(t);
        return t;
    }
}
