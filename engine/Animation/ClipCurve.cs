namespace Engine;

/// <summary>One curve of a clip with what it drives.</summary>
public sealed record ClipCurve(ClipBinding Binding, AnimationCurve Curve);
