/*
 * Gives subclasses three steps that share Animator, which is set before OnEnter and held until
 * OnExit has returned.
 */
using Engine;

namespace Kovarin.Service;

/// <summary>A command with its own entry, update and exit steps.</summary>
public abstract class StateCommand : Command
{
    public sealed override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Animator = animator;
        OnEnter();
    }

    public sealed override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // An update outside the span from entry to exit finds no animator and is dropped.
        if (Animator is not null) OnUpdate();
    }

    public sealed override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // The subclass's exit step may still need Animator, so it is cleared afterwards.
        OnExit();
        Animator = null;
    }

    protected abstract void OnEnter();

    protected abstract void OnUpdate();

    protected abstract void OnExit();
}
