namespace Kovarin;

/// <summary>Marks a constructor; carries nothing.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class ConstructorAttribute : Attribute
{
}
