namespace Platform.Java;

/// <summary>
/// Makes a public field or property of a registered desktop class readable (and, when writable, settable)
/// through the bridge under a Java field name. Static members answer <c>GetStatic</c>/<c>SetStatic</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class JavaFieldAttribute : Attribute
{
    /// <param name="name">The Java field name; the C# name when omitted.</param>
    public JavaFieldAttribute(string? name = null) => Name = name;

    public string? Name { get; }
}
