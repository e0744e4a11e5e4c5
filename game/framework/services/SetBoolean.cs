/*
 * Writes Value to the bool parameter Name on state entry.
 */
namespace Kovarin.Service;

public sealed class SetBoolean : SetParameter
{
    public bool Value { get; set; }

    protected override void Set() => Animator?.SetBool(Name, Value);
}
