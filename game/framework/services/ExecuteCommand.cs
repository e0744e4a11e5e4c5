/*
 * Entry stores the animator in Animator before it calls Execute, so a subclass such as
 * SetParameter can use it there. Updates do nothing, and exit drops the reference.
 */
using Engine;

namespace Kovarin.Service;

/// <summary>Runs <see cref="Execute"/> once each time its state is entered.</summary>
public abstract class ExecuteCommand : Command
{
    public sealed override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Animator = animator;
        Execute();
    }

    public sealed override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public sealed override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Animator = null;

    protected abstract void Execute();
}
