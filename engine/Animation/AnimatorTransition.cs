namespace Engine;

/// <summary>
/// A transition to <see cref="Destination"/>. It is taken when every condition holds and, with an exit time, once
/// the source state's normalized time has reached <see cref="ExitTime"/>. A transition with neither conditions nor
/// an exit time is never taken. Signals read by a taken transition are cleared.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();
    private float _duration;

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        _controller = controller;
        Destination = destination;
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state from which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Length of the blend in seconds; 0 switches within one step.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = Math.Max(0f, value);
    }

    /// <summary>For a transition from any state: whether it may also be taken from its own destination.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    internal bool IsUsable => HasExitTime || _conditions.Count > 0;

    /// <summary>Adds a condition. Throws when the parameter is not declared or the mode does not fit its kind.</summary>
    public AnimatorTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        var declared = _controller.FindParameter(parameter)
            ?? throw new ArgumentException($"Parameter '{parameter}' is not declared by controller '{_controller.Name}'.", nameof(parameter));
        bool fits = mode switch
        {
            AnimatorConditionMode.If => declared.Kind is AnimatorParameterKind.Bool or AnimatorParameterKind.Signal,
            AnimatorConditionMode.IfNot => declared.Kind is AnimatorParameterKind.Bool,
            _ => declared.Kind is AnimatorParameterKind.Int or AnimatorParameterKind.Float,
        };
        if (!fits) throw new ArgumentException($"Condition {mode} cannot read the {declared.Kind} parameter '{parameter}'.", nameof(mode));
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string boolName) => AddCondition(AnimatorConditionMode.If, boolName);

    public AnimatorTransition WhenFalse(string boolName) => AddCondition(AnimatorConditionMode.IfNot, boolName);

    public AnimatorTransition WhenSignal(string signalName) => AddCondition(AnimatorConditionMode.If, signalName);

    public AnimatorTransition WhenGreater(string name, float threshold) => AddCondition(AnimatorConditionMode.Greater, name, threshold);

    public AnimatorTransition WhenLess(string name, float threshold) => AddCondition(AnimatorConditionMode.Less, name, threshold);

    public AnimatorTransition WhenEqual(string name, float value) => AddCondition(AnimatorConditionMode.Equals, name, value);

    public AnimatorTransition WhenNotEqual(string name, float value) => AddCondition(AnimatorConditionMode.NotEqual, name, value);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }
}
