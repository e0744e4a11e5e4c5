using Engine;
using Engine.UI;
using static Kovarin.Scenes.AnimatorHelpers;

namespace Kovarin.Scenes;

/// <summary>
/// The race screen's animator controllers: what each view's bools, ints and signals show. Paths name children of
/// the animator's object.
/// </summary>
public static class RaceScreenAnimators
{
    /// <summary>The start and resume countdown: 3, 2, 1 at one-second steps, then the race starts.</summary>
    public const float CountdownSeconds = 3f;

    /// <summary>How long the green start signal shows after the countdown.</summary>
    public const float GoSeconds = 0.8f;

    /// <summary>The stoplight's light at rest, in reference units; it swells by an eighth at each second.</summary>
    public const float StoplightSize = 300f;

    public const string LightsPath = "Lights";
    public const string FillPath = "Lights/Fill";
    public const string NumberPath = "Lights/Number";
    public const string IconPath = "Icon";
    public const string GlowPath = "Glow";
    public const string CooldownPath = "Cooldown";
    public const string PitLabelPath = "PitLabel";
    public const string LaunchLabelPath = "LaunchLabel";
    public const string LockPath = "Lock";
    public const string LowPath = "Low";
    public const string LoopLabelPath = "LoopLabel";
    public const string AttackLabelPath = "AttackLabel";
    public const string YellowPath = "Yellow";
    public const string RedPath = "Red";
    public const string PausePanelPath = "PausePanel";
    public const string ControlsPath = "Controls";

    private const float Fade = 0.08f;

    /// <summary>Set while the race is over: the end screen shows and the race controls are hidden.</summary>
    public const string RaceOverBool = MobileApp.RaceOverBool;

    /// <summary>The race panel's five race bools and its race-over bool; pausing shows the pause panel, the end hides the controls.</summary>
    public static AnimatorController ScreenController()
    {
        var controller = new AnimatorController("race-screen")
            .AddBool(nameof(IRaceAnimator.IsFirstPlace)).AddBool(nameof(IRaceAnimator.IsDefenseMinigame))
            .AddBool(nameof(IRaceAnimator.IsScreenShake)).AddBool(nameof(IRaceAnimator.IsRaceGame))
            .AddBool(nameof(IRaceAnimator.IsRacePaused)).AddBool(RaceOverBool);
        var layer = controller.BaseLayer;
        var racing = layer.AddState("Racing", new AnimationClip("race-racing").SetActiveCurve(PausePanelPath, Off()));
        var paused = layer.AddState("Paused", new AnimationClip("race-paused").SetActiveCurve(PausePanelPath, On()));
        racing.AddTransition(paused).WhenTrue(nameof(IRaceAnimator.IsRacePaused));
        paused.AddTransition(racing).WhenFalse(nameof(IRaceAnimator.IsRacePaused));

        var controls = controller.AddLayer("controls");
        var shown = controls.AddState("Shown", new AnimationClip("race-controls-shown").SetActiveCurve(ControlsPath, On()));
        var finished = controls.AddState("Finished", new AnimationClip("race-controls-finished").SetActiveCurve(ControlsPath, Off()));
        shown.AddTransition(finished).WhenTrue(RaceOverBool);
        finished.AddTransition(shown).WhenFalse(RaceOverBool);
        return controller;
    }

    /// <summary>
    /// The stoplight: hidden until "DoCountdown"; the countdown clip shows 3, 2, 1 with the light going red, red,
    /// yellow, pulsing each second, plays the timer sound at its start and ends the countdown at its end.
    /// </summary>
    public static AnimatorController StoplightController()
    {
        var controller = new AnimatorController("race-stoplight").AddSignal(StoplightView.DoCountdownSignal);
        var layer = controller.BaseLayer;
        var hidden = layer.AddState("Hidden", new AnimationClip("stoplight-hidden").SetActiveCurve(LightsPath, Off()));
        var clip = new AnimationClip("stoplight-countdown", CountdownSeconds)
            .SetActiveCurve(LightsPath, On())
            .SetCurve<CountdownNumber>(NumberPath, nameof(CountdownNumber.Value), AnimationCurve.Steps((0f, 3f), (1f, 2f), (2f, 1f)))
            .AddEvent(0f, nameof(StoplightView.AnimEvt_PlayTimerSound))
            .AddEvent(CountdownSeconds, nameof(StoplightView.AnimEvt_CountdownFinished));
        var pulse = new AnimationCurve();
        for (int second = 0; second < 3; second++)
        {
            pulse.AddKey(second, StoplightSize * 1.12f);
            pulse.AddKey(second + 0.6f, StoplightSize);
        }
        clip.SetCurve<RectTransform>(FillPath, "SizeDelta.x", pulse).SetCurve<RectTransform>(FillPath, "SizeDelta.y", pulse);
        SetColorSteps(clip, FillPath, (0f, RaceScreenLooks.StopRed), (1f, RaceScreenLooks.StopRed), (2f, RaceScreenLooks.StopYellow));
        var countdown = layer.AddState("Countdown", clip);
        layer.AddAnyStateTransition(countdown).WhenSignal(StoplightView.DoCountdownSignal);
        // The start signal: the light turns green with "GO!" as the race starts.
        var goClip = new AnimationClip("stoplight-go", GoSeconds)
            .SetActiveCurve(LightsPath, On())
            .SetCurve<CountdownNumber>(NumberPath, nameof(CountdownNumber.Value), AnimationCurve.Constant(0f, 0f, 0f))
            .SetCurve<RectTransform>(FillPath, "SizeDelta.x", AnimationCurve.Constant(0f, 0f, StoplightSize * 1.12f))
            .SetCurve<RectTransform>(FillPath, "SizeDelta.y", AnimationCurve.Constant(0f, 0f, StoplightSize * 1.12f));
        SetColorSteps(goClip, FillPath, (0f, RaceScreenLooks.StopGreen));
        var go = layer.AddState("Go", goClip);
        countdown.AddTransition(go).AfterExitTime(1f);
        go.AddTransition(hidden).AfterExitTime(1f);
        return controller;
    }

    /// <summary>A plain button: the "Face" darkens while pressed and greys out while disabled; hidden fades it out.</summary>
    public static AnimatorController ButtonController(string name, Color face) => AddFaceStates(ButtonBools(name), face);

    /// <summary>The pit button: pit or launch label by "IsPitState", the lock badge by "IsLocked", the low-battery badge by "IsBatteryLow".</summary>
    public static AnimatorController PitButtonController(Color face)
    {
        var controller = AddFaceStates(ButtonBools("race-pit-button").AddBool("IsPitState", defaultValue: true).AddBool("IsLocked").AddBool("IsBatteryLow"), face);
        Toggle(controller, "mode", "IsPitState", PitLabelPath, LaunchLabelPath);
        Toggle(controller, "lock", "IsLocked", LockPath, null);
        Toggle(controller, "battery", "IsBatteryLow", LowPath, null);
        return controller;
    }

    /// <summary>
    /// The loop-and-attack button: loop or attack label and icon by "IsLoopState", the cooldown seconds by
    /// "IsCountdown", and the "blink" layer pulsing the "Glow" while "IsBlinking".
    /// </summary>
    public static AnimatorController LoopAttackButtonController(Color face)
    {
        var controller = AddFaceStates(ButtonBools("race-loop-button").AddBool("IsLoopState", defaultValue: true).AddBool("IsCountdown")
            .AddBool("IsBlinking"), face);
        Toggle(controller, "mode", "IsLoopState", LoopLabelPath, AttackLabelPath);
        Toggle(controller, "countdown", "IsCountdown", CooldownPath, null);
        var blink = controller.AddLayer("blink");
        var still = blink.AddState("Still", new AnimationClip("loop-still").SetCurve<Image>(GlowPath, "Color.a", AnimationCurve.Constant(0f, 0f, 0f)));
        var glow = new AnimationClip("loop-blink", 0.5f, loop: true)
            .SetCurve<Image>(GlowPath, "Color.a", AnimationCurve.Steps((0f, 0.9f), (0.25f, 0.15f)));
        var blinking = blink.AddState("Blinking", glow);
        still.AddTransition(blinking).WhenTrue("IsBlinking");
        blinking.AddTransition(still).WhenFalse("IsBlinking");
        return controller;
    }

    /// <summary>An on/off indicator by one bool, fading the "Glow" in and out (the attack offer: "IsActive"; the attack button: "Enabled").</summary>
    public static AnimatorController IndicatorController(string name, string boolName)
    {
        var controller = new AnimatorController(name).AddBool(boolName);
        var layer = controller.BaseLayer;
        var off = layer.AddState("Off", new AnimationClip(name + "-off").SetActiveCurve(GlowPath, Off()));
        var on = new AnimationClip(name + "-on", 1f, loop: true).SetActiveCurve(GlowPath, On())
            .SetCurve<Image>(GlowPath, "Color.a", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.45f), new Keyframe(1f, 1f)));
        var onState = layer.AddState("On", on);
        off.AddTransition(onState).WhenTrue(boolName);
        onState.AddTransition(off).WhenFalse(boolName);
        return controller;
    }

    /// <summary>
    /// The battery gauge: its charge levels set the gauge's colour blend, which the view turns into the fill and
    /// frame colour (low red, middle amber, high and full green).
    /// </summary>
    public static AnimatorController BatteryController()
    {
        var controller = new AnimatorController("race-battery").AddBool("IsChargeLow").AddBool("IsChargeHigh").AddBool("IsChargeFull");
        var layer = controller.BaseLayer;
        var full = layer.AddState("Full", Blend("battery-full", 1f));
        var high = layer.AddState("High", Blend("battery-high", 0.85f));
        var mid = layer.AddState("Mid", Blend("battery-mid", 0.5f));
        var low = layer.AddState("Low", Blend("battery-low", 0f));
        const float blend = 0.4f;
        AnyStateOnce(layer, low).WhenTrue("IsChargeLow").WithDuration(blend);
        AnyStateOnce(layer, full).WhenFalse("IsChargeLow").WhenTrue("IsChargeFull").WithDuration(blend);
        AnyStateOnce(layer, high).WhenFalse("IsChargeLow").WhenFalse("IsChargeFull").WhenTrue("IsChargeHigh").WithDuration(blend);
        AnyStateOnce(layer, mid).WhenFalse("IsChargeLow").WhenFalse("IsChargeFull").WhenFalse("IsChargeHigh").WithDuration(blend);
        return controller;
    }

    /// <summary>A car's red-flag indicator by "NumRedFlagState": 0 none, 1 a yellow flag (might be off the track), 2 and above a red flag.</summary>
    public static AnimatorController RedFlagController()
    {
        const string parameter = "NumRedFlagState";
        var controller = new AnimatorController("race-red-flag").AddInt(parameter);
        var layer = controller.BaseLayer;
        var none = layer.AddState("None", Flags("flag-none", yellow: false, red: false));
        var yellow = layer.AddState("Yellow", Flags("flag-yellow", yellow: true, red: false));
        var red = layer.AddState("Red", Flags("flag-red", yellow: false, red: true));
        AnyStateOnce(layer, none).WhenEqual(parameter, 0);
        AnyStateOnce(layer, yellow).WhenEqual(parameter, 1);
        AnyStateOnce(layer, red).WhenGreater(parameter, 1.5f);
        return controller;
    }

    /// <summary>The end screen's panel: "DimBackground" shows the backdrop; "Enabled" swaps the laps view for the statistics view.</summary>
    public static AnimatorController EndPanelController()
    {
        var controller = new AnimatorController("race-end-panel").AddBool("DimBackground").AddBool("Enabled");
        var views = controller.BaseLayer;
        var laps = views.AddState("Laps", new AnimationClip("end-laps")
            .SetActiveCurve(RaceEndScreen.LapsViewPath, On()).SetActiveCurve(RaceEndScreen.StatsViewPath, Off()));
        var stats = views.AddState("Stats", new AnimationClip("end-stats")
            .SetActiveCurve(RaceEndScreen.LapsViewPath, Off()).SetActiveCurve(RaceEndScreen.StatsViewPath, On()));
        AnyStateOnce(views, stats).WhenTrue("Enabled");
        AnyStateOnce(views, laps).WhenFalse("Enabled");
        var dim = controller.AddLayer("dim");
        var clear = dim.AddState("Clear", new AnimationClip("end-clear").SetActiveCurve(RaceEndScreen.BackdropPath, Off()));
        var dimmed = dim.AddState("Dimmed", new AnimationClip("end-dimmed").SetActiveCurve(RaceEndScreen.BackdropPath, On()));
        AnyStateOnce(dim, dimmed).WhenTrue("DimBackground");
        AnyStateOnce(dim, clear).WhenFalse("DimBackground");
        return controller;
    }

    private static AnimationClip Blend(string name, float blend) =>
        new AnimationClip(name).SetCurve<BatteryView>("", nameof(BatteryView.ColorBlendEmptyToFull), AnimationCurve.Constant(0f, 0f, blend));

    private static AnimationClip Flags(string name, bool yellow, bool red) =>
        new AnimationClip(name).SetActiveCurve(YellowPath, yellow ? On() : Off()).SetActiveCurve(RedPath, red ? On() : Off());

    private static AnimatorController AddFaceStates(AnimatorController controller, Color face)
    {
        var layer = controller.BaseLayer;
        var normal = layer.AddState("Normal", Face(controller.Name + "-normal", face, 1f));
        var pressed = layer.AddState("Pressed", Face(controller.Name + "-pressed", Darker(face), 1f));
        var disabled = layer.AddState("Disabled", Face(controller.Name + "-disabled", RaceScreenLooks.Disabled, 0.55f));
        var hidden = layer.AddState("Hidden", Face(controller.Name + "-hidden", Transparent(face), 0f));
        AnyStateOnce(layer, hidden).WhenFalse("IsVisible").WithDuration(Fade);
        AnyStateOnce(layer, disabled).WhenTrue("IsVisible").WhenTrue("IsDisabled").WithDuration(Fade);
        AnyStateOnce(layer, pressed).WhenTrue("IsVisible").WhenFalse("IsDisabled").WhenTrue("IsPressed").WithDuration(Fade);
        AnyStateOnce(layer, normal).WhenTrue("IsVisible").WhenFalse("IsDisabled").WhenFalse("IsPressed").WithDuration(Fade);
        return controller;
    }

    /// <summary>A layer that shows <paramref name="whenTrue"/> while the bool holds and <paramref name="whenFalse"/> otherwise.</summary>
    private static void Toggle(AnimatorController controller, string layerName, string boolName, string whenTrue, string? whenFalse)
    {
        var layer = controller.AddLayer(layerName);
        var offClip = new AnimationClip(controller.Name + "-" + layerName + "-off").SetActiveCurve(whenTrue, Off());
        var onClip = new AnimationClip(controller.Name + "-" + layerName + "-on").SetActiveCurve(whenTrue, On());
        if (whenFalse is not null)
        {
            offClip.SetActiveCurve(whenFalse, On());
            onClip.SetActiveCurve(whenFalse, Off());
        }
        var off = layer.AddState("Off", offClip);
        var on = layer.AddState("On", onClip);
        AnyStateOnce(layer, on).WhenTrue(boolName);
        AnyStateOnce(layer, off).WhenFalse(boolName);
        // The first frame follows the bool's default.
        if (controller.FindParameter(boolName) is { DefaultBool: true }) layer.DefaultState = on;
    }

    private static AnimationClip Face(string name, Color face, float labelAlpha)
    {
        var clip = new AnimationClip(name);
        SetColor<Image>(clip, RaceUi.FacePath, face);
        clip.SetCurve<CanvasGroup>("", "Alpha", AnimationCurve.Constant(0f, 0f, labelAlpha));
        return clip;
    }

    private static void SetColorSteps(AnimationClip clip, string path, params (float Time, Color Color)[] steps)
    {
        clip.SetCurve<Image>(path, "Color.r", AnimationCurve.Steps(steps.Select(s => (s.Time, s.Color.r)).ToArray()));
        clip.SetCurve<Image>(path, "Color.g", AnimationCurve.Steps(steps.Select(s => (s.Time, s.Color.g)).ToArray()));
        clip.SetCurve<Image>(path, "Color.b", AnimationCurve.Steps(steps.Select(s => (s.Time, s.Color.b)).ToArray()));
    }

    private static AnimationCurve On() => AnimationCurve.Constant(0f, 0f, 1f);

    private static AnimationCurve Off() => AnimationCurve.Constant(0f, 0f, 0f);

    private static Color Darker(Color c) => new(c.r * 0.7f, c.g * 0.7f, c.b * 0.7f, c.a);
}
