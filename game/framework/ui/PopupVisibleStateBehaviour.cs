using Engine;
using Kovarin.Service;

namespace Kovarin.UI;

/// <summary>On the animator state in which a popup has finished appearing: tells the popup service.</summary>
public sealed class PopupVisibleStateBehaviour : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        PopupService.I?.OnPopupAppeared();
}
