namespace Platform.Java;

/// <summary>Makes a public constructor of a registered desktop class usable by <c>new AndroidJavaObject(className, args)</c>.</summary>
[AttributeUsage(AttributeTargets.Constructor, AllowMultiple = false)]
public sealed class JavaConstructorAttribute : Attribute
{
}
