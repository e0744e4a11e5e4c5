using Engine;

namespace Kovarin;

/// <summary>A countdown in scaled time that its owner steps once per frame; negative seconds mean idle.</summary>
public class Cooldown
{
    private Action? _OnCompleteCallback;

    /// <summary>Seconds left; any negative value means idle.</summary>
    public float SecondsRemaining { get; private set; } = -1f;

    /// <summary>Starts counting <paramref name="duration"/> seconds down; a running countdown is restarted.</summary>
    public void StartCountdown(float duration, Action? OnComplete)
    {
        if (SecondsRemaining >= 0f)
            Debug.LogError("Countdown is already running. Call Interrupt() if you want to restart it");
        SecondsRemaining = duration;
        _OnCompleteCallback = OnComplete;
    }

    /// <summary>One frame's step: the callback runs in the frame the value first drops below zero.</summary>
    public void Update()
    {
        if (SecondsRemaining < 0f) return;
        SecondsRemaining -= Time.DeltaTime;
        if (SecondsRemaining < 0f) _OnCompleteCallback?.Invoke();
    }

    /// <summary>Makes the countdown idle, running its callback when asked.</summary>
    public void Interrupt(bool executeCallback)
    {
        SecondsRemaining = -1f;
        if (executeCallback) _OnCompleteCallback?.Invoke();
    }

    public bool IsCountingDown() => SecondsRemaining >= 0f;
}
