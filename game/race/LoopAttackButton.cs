/*
 * Keeps its mode, countdown and blink flags as parameters of the button's animator, so the look
 * and the routing of a press share one state. LoopAttackController writes the mode, cooldown and
 * icon each racing frame while it has this view. A press raises OnUp, which RouteOnUpEvent passes
 * on as either a loop or an attack event.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Kovarin;

/// <summary>The local player's two-mode race button: arms the loop, then launches the collected attack.</summary>
public class LoopAttackButton : KovarinButton
{
    public const float BlinkSeconds = 2f;
    public const float LoopClosingBlinkSeconds = 3f;

    public Text? CooldownText;
    public ButtonClickedEvent OnLoopUp = new();
    public ButtonClickedEvent OnAttackUp = new();
    public Image? AttackIcon;

    /// <summary>Indexed by <see cref="Kovarin.AttackType"/> value.</summary>
    public Sprite?[] AttackIcons = [];

    /// <summary>Alert badges; the race shows the first.</summary>
    public KovarinButton[] alertTB = [];

    /// <summary>The type the icon last showed.</summary>
    public AttackType AttackType { get; private set; }

    public bool IsLoopState
    {
        get => GetBool("IsLoopState");
        set => SetBool("IsLoopState", value);
    }

    public bool IsCountdown
    {
        get => GetBool("IsCountdown");
        set => SetBool("IsCountdown", value);
    }

    public bool IsBlinking
    {
        get => GetBool("IsBlinking");
        set => SetBool("IsBlinking", value);
    }

    protected override void Awake()
    {
        base.Awake();
        OnUp.AddListener(RouteOnUpEvent);
        foreach (var badge in alertTB)
        {
            if (badge.Alive()) badge.Visible = false;
        }
    }

    public void RouteOnUpEvent()
    {
        // With no live animator controller IsLoopState reads false, so the press goes out as an
        // attack.
        if (IsLoopState) OnLoopUp.Invoke();
        else OnAttackUp.Invoke();
    }

    public void SetCooldownText(float timeRemaining)
    {
        // Whole seconds are rounded down and never go below zero: 2.7 shows 2, and both 0.4 and -1
        // show 0. Only a negative time turns IsCountdown off.
        if (CooldownText is not null)
            CooldownText.Content = Mathf.FloorToInt(Math.Max(0f, timeRemaining)).ToString(CultureInfo.InvariantCulture);
        IsCountdown = timeRemaining >= 0f;
    }

    public void UpdateAttackIcon(AttackType type)
    {
        AttackType = type;
        if (AttackIcon is null) return;
        int index = (int)type;
        // None or a type without an entry in AttackIcons leaves the previous sprite in place,
        // although AttackType has already changed.
        if (type != AttackType.None && index >= 0 && index < AttackIcons.Length && !ReferenceEquals(AttackIcon.Sprite, AttackIcons[index]))
            AttackIcon.Sprite = AttackIcons[index];
        Color c = AttackIcon.Color;
        // Reads Disabled, so the caller must set that before updating the icon, or the fade lags
        // one call behind.
        c.a = Disabled ? 0.2f : 1f;
        AttackIcon.Color = c;
    }

    public void DoBlink() => StartCoroutine(Co_Blink(BlinkSeconds));

    public void DoLoopClosingBlink() => StartCoroutine(Co_Blink(LoopClosingBlinkSeconds));

    // The "blink" layer's weight follows IsBlinking in the button's controller.
    private IEnumerator Co_Blink(float seconds)
    {
        IsBlinking = true;
        yield return new WaitForSeconds(seconds);
        IsBlinking = false;
    }

    private bool GetBool(string name) => Animator is { } a && a.Alive() && a.HasController && a.GetBool(name);

    private void SetBool(string name, bool value)
    {
        if (Animator is { } a && a.Alive() && a.HasController) a.SetBool(name, value);
    }
}
