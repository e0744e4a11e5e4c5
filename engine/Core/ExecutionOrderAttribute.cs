namespace Engine;

/// <summary>Moves a behaviour type earlier (negative) or later (positive) in the update order. Default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
