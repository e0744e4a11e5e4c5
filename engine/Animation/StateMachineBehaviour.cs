namespace Engine;

/// <summary>
/// A behaviour attached to an animator state. Each animator makes its own instances from the state's factories.
/// Enter runs when the state becomes active, update at every animator step while it is active (also while a
/// transition into or out of it runs), exit when it has been left. An exception in one callback is logged and
/// stops only that callback.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
