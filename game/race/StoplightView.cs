using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// The start and resume countdown. Its animator's countdown clip drives <see cref="Fill"/> and <see cref="Number"/>
/// and calls back through two animation events; the clip's length is the countdown's.
/// </summary>
public class StoplightView : Behaviour
{
    public const string DoCountdownSignal = "DoCountdown";

    public Image? Fill;
    public Text? Number;

    private Animator? _animator;
    private Action _onFinishedCallback = static () => { };

    protected override void Start() => _animator = GetComponent<Animator>();

    /// <summary>Runs the countdown and calls <paramref name="callback"/> when it ends; replaces any pending callback.</summary>
    public void StartCountdown(Action callback)
    {
        _onFinishedCallback = callback ?? (static () => { });
        _animator?.SetSignal(DoCountdownSignal);
    }

    public void AnimEvt_PlayTimerSound() => AudioService.I?.PlayVoiceOver(SFXType.Countdown);

    public void AnimEvt_CountdownFinished()
    {
        var callback = _onFinishedCallback;
        // Consumed before the call, so a second finish event (or one raised from the callback) calls nothing.
        _onFinishedCallback = static () => { };
        callback();
    }
}
