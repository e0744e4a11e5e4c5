namespace Engine;

/// <summary>One condition of a transition: a parameter, a mode and, for comparisons, a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold);
