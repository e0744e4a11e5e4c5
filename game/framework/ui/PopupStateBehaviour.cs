using Engine;
using Kovarin.Service;

namespace Kovarin.UI;

/// <summary>
/// On an animator state: renders the popup's content again when the state is entered and when it is left. The
/// popup is <see cref="OverridePopupType"/>, or the view on the animator's object when that is None.
/// </summary>
public sealed class PopupStateBehaviour : StateMachineBehaviour
{
    public PopupType OverridePopupType = PopupType.None;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Refresh(animator);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Refresh(animator);

    private void Refresh(Animator animator)
    {
        var type = OverridePopupType;
        if (type == PopupType.None && animator.GetComponent<PopupView>() is { } view) type = view.PopupType;
        PopupService.I?.UpdateContent(type);
    }
}
