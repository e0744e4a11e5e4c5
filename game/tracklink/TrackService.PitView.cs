using Engine;

namespace Kovarin.Service;

public partial class TrackService
{
    private const string CarChargingParameter = "IsCarCharging";

    private Animator? pitAnimator;
    private Coroutine? _pendingPitView;

    /// <summary>
    /// Shows this phone's own pit closing (charging) or opening. Nothing for the other car or while a minigame
    /// runs; an opened pit hides itself after half its animator's first clip.
    /// </summary>
    public void SetPitView(Ownership ownership, bool isDown)
    {
        if (ownership == Ownership.Theirs || (MinigameService.I?.ActiveMinigame() ?? false)) return;
        GameObject? pit = IsOrange(Ownership.Mine) ? OrangeCarPit : BlueCarPit;
        if (pit is null || !pit.Alive())
        {
            Debug.LogWarning("TrackService: no pit view in the scene");
            return;
        }
        pit.SetActive(true);
        pitAnimator = pit.GetComponentInChildren<Animator>();
        if (!isDown && CoroutineService.I is { } routines)
        {
            routines.RunActionSequence(new WaitFor(FirstClipLength(pitAnimator) / 2f), TurnOffPit);
        }
        pitAnimator?.SetBool(CarChargingParameter, isDown);
        Battery?.SetActive(true);
    }

    /// <summary>Hides both pits and the battery.</summary>
    public void TurnOffPit()
    {
        if (OrangeCarPit.Alive()) OrangeCarPit!.SetActive(false);
        if (BlueCarPit.Alive()) BlueCarPit!.SetActive(false);
        if (Battery.Alive()) Battery!.SetActive(false);
    }

    // The view follows once this phone's car is in its pit. Only the latest wish waits: older ones would run all
    // at once on the next pit entry, and a stale opening would hide the pit again.
    private void QueuePitView(Ownership ownership, bool isDown)
    {
        if (ownership == Ownership.Theirs || CoroutineService.I is not { } routines) return;
        if (_pendingPitView is not null) routines.StopCoroutine(_pendingPitView);
        _pendingPitView = routines.StartCoroutine(CoroutineService.Co_RunCustomYieldSequence(IsCharging, [() => SetPitView(ownership, isDown)]));
    }

    private static float FirstClipLength(Animator? animator)
    {
        if (animator?.Controller is not { } controller) return 0f;
        foreach (AnimatorControllerLayer layer in controller.Layers)
        {
            foreach (AnimatorState state in layer.States)
            {
                if (state.Motion is AnimationClip clip) return clip.Length;
            }
        }
        return 0f;
    }
}
