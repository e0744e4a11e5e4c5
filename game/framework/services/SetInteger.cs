/*
 * Writes Value to the integer parameter Name on state entry.
 */
namespace Kovarin.Service;

public sealed class SetInteger : SetParameter
{
    public int Value { get; set; }

    protected override void Set() => Animator?.SetInteger(Name, Value);
}
