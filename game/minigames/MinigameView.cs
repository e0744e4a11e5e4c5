using Engine;
using Engine.Rendering;
using Kovarin.Service;

namespace Kovarin;

/// <summary>Tells its minigame when the object it sits on leaves every camera's view and when it is seen again.</summary>
public class MinigameView : Behaviour, IVisibilityReceiver
{
    public MinigameController? MinigameController;

    protected override void Awake() => MinigameController ??= GetComponentInParent<MinigameController>();

    public void OnBecameInvisible()
    {
        if (MinigameService.I?.ActiveMinigame() == true) MinigameController?.OnInvisible();
    }

    public void OnBecameVisible()
    {
        if (MinigameService.I?.ActiveMinigame() == true) MinigameController?.OnVisible();
    }
}
