using Engine;
using Kovarin.Service;

namespace Kovarin;

/// <summary>A tunable the in-app property editor may change: holds the typed value it writes into its member.</summary>
public sealed class DebugProperty : Injection
{
    public const string WrongTypeError = "DebugProperty attribute only applies to floats, ints and bools";

    public DebugProperty(Type valueType)
    {
        ValueType = valueType;
    }

    public Type ValueType { get; set; }

    public float FloatValue;

    public bool BoolValue;

    public int IntValue;

    public override object? Execute()
    {
        if (ValueType == typeof(float)) return FloatValue;
        if (ValueType == typeof(bool)) return BoolValue;
        if (ValueType == typeof(int)) return IntValue;
        Debug.LogError(WrongTypeError);
        return IntValue;
    }
}
