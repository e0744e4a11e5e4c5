namespace Engine;

/// <summary>
/// What one curve of a clip drives: the object at <see cref="Path"/> below the animated object ("" for itself,
/// "Panel/Title" for a descendant), a component of <see cref="Type"/> on it, and a public property or field of
/// that component. Vector, quaternion and colour members are driven per component: "LocalPosition.x",
/// "Color.a". With <see cref="Type"/> = <see cref="GameObject"/> and <see cref="ActiveSelf"/> the curve drives
/// the object's active flag.
/// </summary>
public readonly record struct ClipBinding(string Path, Type Type, string PropertyName)
{
    public const string ActiveSelf = "ActiveSelf";

    /// <summary>The member part of <see cref="PropertyName"/>, without a component suffix.</summary>
    public string MemberName
    {
        get
        {
            int dot = PropertyName.IndexOf('.');
            return dot < 0 ? PropertyName : PropertyName[..dot];
        }
    }

    /// <summary>The component suffix ("x", "a"), or empty for a whole member.</summary>
    public string ComponentName
    {
        get
        {
            int dot = PropertyName.IndexOf('.');
            return dot < 0 ? string.Empty : PropertyName[(dot + 1)..];
        }
    }
}
