/*
 * Each callback looks its listener up afresh through ListenerOf and passes its arguments on
 * unchanged. No listener is remembered between callbacks, so entry and exit can reach different
 * ones if the object's components change. Without a live animator or a listener the callback is
 * dropped.
 */
using Engine;

namespace Kovarin.Service;

/// <summary>Forwards its state's callbacks to the first <see cref="IStateMachineListener"/> on the animator's object.</summary>
public sealed class StateMachineDispatcher : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        ListenerOf(animator)?.OnStateEnter(animator, stateInfo, layerIndex);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        ListenerOf(animator)?.OnStateUpdate(animator, stateInfo, layerIndex);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        ListenerOf(animator)?.OnStateExit(animator, stateInfo, layerIndex);

    private static IStateMachineListener? ListenerOf(Animator animator) =>
        animator.Alive() ? animator.GetComponent<IStateMachineListener>() : null;
}
