namespace Engine;

/// <summary>
/// How a transition condition reads its parameter. <see cref="If"/> holds for a true bool or a set signal,
/// <see cref="IfNot"/> for a false bool; the comparisons are for ints and floats.
/// </summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
