namespace Engine;

/// <summary>The kinds of animator parameter. A signal is a one-shot flag that the transition reading it clears.</summary>
public enum AnimatorParameterKind
{
    Bool,
    Int,
    Float,
    Signal,
}
