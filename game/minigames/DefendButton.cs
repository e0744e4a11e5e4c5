using Engine;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>A button that switches itself off when released, and comes back with a pulse whenever a popup is shown.</summary>
public class DefendButton : KovarinButton
{
    public const string PulseSignal = "DoPulse";

    private Animator? _animator;
    private PopupService? _popups;

    protected override void Awake()
    {
        base.Awake();
        _animator = GetComponent<Animator>();
        OnUp.AddListener(Evt_ButtonUp);
    }

    protected override void Start()
    {
        base.Start();
        _popups = PopupService.I;
        if (_popups is not null) _popups.Evt_OnPopupAppeared += Reveal;
    }

    protected override void OnDestroy()
    {
        if (_popups is not null) _popups.Evt_OnPopupAppeared -= Reveal;
        _popups = null;
        base.OnDestroy();
    }

    public void Reveal()
    {
        _animator?.SetTrigger(PulseSignal);
        Disabled = false;
    }

    public void Evt_ButtonUp() => Disabled = true;
}
