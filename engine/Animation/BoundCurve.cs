namespace Engine;

/// <summary>One resolved curve: the property it drives and which of its components.</summary>
internal readonly record struct BoundCurve(AnimatedProperty Property, int Component, AnimationCurve Curve);
