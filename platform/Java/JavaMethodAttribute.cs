namespace Platform.Java;

/// <summary>
/// Makes a public method of a registered desktop class callable through the bridge under a Java method name.
/// Static methods answer <c>CallStatic</c>, instance methods answer <c>Call</c>. Several methods may share one
/// Java name (overloads); the call picks the one whose parameters accept the arguments.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class JavaMethodAttribute : Attribute
{
    /// <param name="name">The Java method name; the C# name when omitted.</param>
    public JavaMethodAttribute(string? name = null) => Name = name;

    public string? Name { get; }
}
