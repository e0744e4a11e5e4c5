using Engine;

namespace Kovarin.Service;

/// <summary>Hears the state callbacks that a <see cref="StateMachineDispatcher"/> forwards.</summary>
public interface IStateMachineListener
{
    void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);

    void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);

    void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex);
}
