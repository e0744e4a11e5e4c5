/*
 * Throws from the enter and update callbacks with different messages, so a test can tell which one
 * failed; exit is not overridden.
 */
using Engine;

namespace Engine.Tests.Animation;

internal sealed class ThrowingBehaviour : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        throw new InvalidOperationException("enter failed");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        throw new InvalidOperationException("update failed");
}
