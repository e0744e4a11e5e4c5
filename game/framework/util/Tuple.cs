/*
 * Pairs two values, fixed at construction because neither property has a setter.
 */
namespace Kovarin.Utils;

/// <summary>Two values kept together.</summary>
public class Tuple<T1, T2>
{
    public Tuple(T1 first, T2 second)
    {
        First = first;
        Second = second;
    }

    public T1 First { get; }

    public T2 Second { get; }
}
