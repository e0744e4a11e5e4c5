namespace Engine;

/// <summary>A parameter declared by an <see cref="AnimatorController"/>, with the value every animator starts from.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterKind kind, float defaultFloat, int defaultInt, bool defaultBool)
    {
        Name = name;
        Kind = kind;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
    }

    public string Name { get; }

    public AnimatorParameterKind Kind { get; }

    public float DefaultFloat { get; }

    public int DefaultInt { get; }

    /// <summary>The default of a bool; false for a signal.</summary>
    public bool DefaultBool { get; }
}
