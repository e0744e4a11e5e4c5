using Engine;

namespace Kovarin;

/// <summary>Reports the entry and exit of its animator state to the <see cref="MobileApp"/> on the animator's object.</summary>
public sealed class MobileAppStateBehaviour : StateMachineBehaviour
{
    /// <summary>The screen reported on entry; <see cref="MobileAppState.None"/> reports nothing.</summary>
    public MobileAppState EnterAppState;

    /// <summary>The screen reported on exit; <see cref="MobileAppState.None"/> reports nothing.</summary>
    public MobileAppState ExitAppState;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (EnterAppState == MobileAppState.None) return;
        animator.GameObject.GetComponent<MobileApp>()?.OnStateEnter(EnterAppState);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (ExitAppState == MobileAppState.None) return;
        animator.GameObject.GetComponent<MobileApp>()?.OnStateExit(ExitAppState);
    }
}
