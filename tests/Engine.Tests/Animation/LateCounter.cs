/*
 * Runs a test's callback during late update, or nothing when none is set.
 */
using Engine;

namespace Engine.Tests.Animation;

internal sealed class LateCounter : Behaviour
{
    public Action? OnLate { get; set; }

    protected internal override void LateUpdate() => OnLate?.Invoke();
}
