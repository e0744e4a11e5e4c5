/*
 * Holds its pit mode, lock and low battery flags in the button's animator, where PitController
 * writes them each racing frame. A press raises OnUp, and RouteOnUpEvent turns it into a pit or
 * launch event according to the mode.
 */
using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Kovarin;

/// <summary>The local player's pit button: lowers the gate in pit mode, raises it (launch) otherwise.</summary>
public class PitButton : KovarinButton
{
    public ButtonClickedEvent OnPitUp = new();

    public ButtonClickedEvent OnLaunchUp = new();

    public Text? CountdownText;

    public bool IsPitState
    {
        get => GetBool("IsPitState");
        set => SetBool("IsPitState", value);
    }

    public bool IsLocked
    {
        get => GetBool("IsLocked");
        set => SetBool("IsLocked", value);
    }

    public bool IsBatteryLow
    {
        get => GetBool("IsBatteryLow");
        set => SetBool("IsBatteryLow", value);
    }

    protected override void Awake()
    {
        base.Awake();
        OnUp.AddListener(RouteOnUpEvent);
    }

    /// <summary>Shows the whole seconds left of a timed lock, "0" while none runs.</summary>
    public void SetCooldownText(float timeRemaining)
    {
        if (CountdownText is null) return;
        // Rounds down, so 3.9 shows 3 and the last second shows 0.
        CountdownText.Content = Mathf.FloorToInt(Math.Max(0f, timeRemaining)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void RouteOnUpEvent()
    {
        if (IsPitState) OnPitUp.Invoke();
        else OnLaunchUp.Invoke();
    }

    /// <summary>
    /// Without a live animator controller flags read false and writes are dropped, so a press then
    /// counts as a launch.
    /// </summary>
    private bool GetBool(string name) => Animator is { } a && a.Alive() && a.HasController && a.GetBool(name);

    private void SetBool(string name, bool value)
    {
        if (Animator is { } a && a.Alive() && a.HasController) a.SetBool(name, value);
    }
}
