/*
 * Writes Value to the float parameter Name on state entry.
 */
namespace Kovarin.Service;

public sealed class SetFloat : SetParameter
{
    public float Value { get; set; }

    protected override void Set() => Animator?.SetFloat(Name, Value);
}
