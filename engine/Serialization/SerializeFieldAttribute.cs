namespace Engine.Serialization;

/// <summary>Makes <see cref="JsonUtility"/> serialize a non-public instance field as well.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
