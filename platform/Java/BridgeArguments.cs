using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Java;

/// <summary>
/// Room for the arguments of one bridge call as the desktop method takes them, on the caller's stack: calls of up
/// to four arguments need no array.
/// </summary>
[InlineArray(Capacity)]
internal struct BridgeArguments
{
    public const int Capacity = 4;

    private object? _first;

    /// <summary>The converted arguments; for more than <see cref="Capacity"/> of them, in a new array.</summary>
    [UnscopedRef]
    public Span<object?> Fill(Type[] parameterTypes, ReadOnlySpan<object?> args, bool unwrapObjects)
    {
        Span<object?> values = args.Length <= Capacity
            ? MemoryMarshal.CreateSpan(ref _first, args.Length)
            : new object?[args.Length];
        for (int i = 0; i < args.Length; i++) values[i] = JavaBinder.ToDesktop(parameterTypes[i], args[i], unwrapObjects);
        return values;
    }
}
