namespace Kovarin.Service;

/// <summary>Fires the one-shot signal <see cref="SetParameter.Name"/> on state entry.</summary>
public sealed class SetSignal : SetParameter
{
    protected override void Set() => Animator?.SetSignal(Name);
}
