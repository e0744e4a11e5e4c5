using Engine;

namespace Kovarin.Service;

/// <summary>
/// Keeps the animator bool named after the command's class equal to <see cref="CheckCondition"/> while its state
/// is active. Each entry starts over: <see cref="Setup"/> builds, <see cref="Cleanup"/> drops what it built.
/// </summary>
public abstract class ConditionalCommand : Command
{
    private string _parameterName = string.Empty;

    public sealed override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        _parameterName = GetType().Name;
        Animator = animator;
        Setup();
    }

    public sealed override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!Animator.Alive() || !Animator.GameObject.Alive()) return;
        Animator.SetBool(_parameterName, CheckCondition());
    }

    public sealed override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Cleanup();
        Animator = null;
    }

    protected abstract void Setup();

    protected abstract bool CheckCondition();

    protected abstract void Cleanup();
}
