/*
 * While a race runs or is paused, copies its state each frame into whichever widgets are assigned;
 * unassigned ones are skipped, so a panel may be wired only partly. Update fills the AI labels,
 * progress bars and attack icons itself and hands each lane's widgets to Lane with that lane's
 * colour flag. Values are pulled from the race, settings and track service, except lap progress,
 * which a caller pushes through UpdateLapProgress and the next active Update draws.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Kovarin.Service;

/// <summary>A race debug panel: both lanes' track values, lap timers, progress bars and attack state.</summary>
public class TrackDebugView : Behaviour
{
    public RaceController? RaceController;
    public Text? LapCounter_Orange, LapCounter_Blue;
    public Text? Voltage_Orange, VoltageEstimate_Orange, VoltageTooSlow_Orange;
    public Text? Voltage_Blue, VoltageEstimate_Blue, VoltageTooSlow_Blue;
    public Text? LastLapTime_Blue, LastLapTime_Orange, CurrentLapTime_Blue, CurrentLapTime_Orange;
    public Text? AIDifficulty_Blue, AIDifficulty_Orange;
    public KovarinButton? PitDown_Orange, IsInPit_Orange, PitDown_Blue, IsInPit_Blue, AutoLap_Blue, AutoLap_Orange;
    public RectTransform? ProgressImg_Blue, ProgressImg_Orange;
    public Image? AttackAvailable, AttackCollected_Blue, AttackCollected_Orange;
    public LoopAttackButton? LoopAttackButton;
    /// <summary>
    /// Both progress values serve unclamped as horizontal anchor fractions, so callers keep them
    /// within 0 to 1.
    /// </summary>
    public float LapProgress_Blue;
    public float LapProgress_Orange;

    public void UpdateLapProgress(float orangeProgress, float blueProgress)
    {
        LapProgress_Orange = orangeProgress;
        LapProgress_Blue = blueProgress;
    }

    protected override void Update()
    {
        // Outside a race nothing is written, so the panel keeps the last values it showed.
        if (RaceController is not { } race || !(race.IsRacing || race.IsPaused)) return;
        var settings = RaceSettings.I;
        string difficulty = settings.AIDifficulty.ToString().ToUpperInvariant();
        // The AI drives the colour the player did not take: with an orange player in single
        // player, blue shows the difficulty and orange is blanked.
        bool aiIsOrange = !settings.IsOrange;
        Set(AIDifficulty_Orange, settings.IsSinglePlayer && aiIsOrange ? difficulty : "");
        Set(AIDifficulty_Blue, settings.IsSinglePlayer && !aiIsOrange ? difficulty : "");
        // Without a track service only the lane readouts stop changing; the bars and attack icons
        // below still update.
        if (TrackService.I is { } track)
        {
            Lane(track, race, true, LapCounter_Orange, PitDown_Orange, IsInPit_Orange, CurrentLapTime_Orange, LastLapTime_Orange,
                VoltageEstimate_Orange, VoltageTooSlow_Orange, Voltage_Orange);
            Lane(track, race, false, LapCounter_Blue, PitDown_Blue, IsInPit_Blue, CurrentLapTime_Blue, LastLapTime_Blue,
                VoltageEstimate_Blue, VoltageTooSlow_Blue, Voltage_Blue);
        }
        if (ProgressImg_Blue is not null) ProgressImg_Blue.AnchorMax = new Vector2(LapProgress_Blue, ProgressImg_Blue.AnchorMax.y);
        // Orange moves its left edge, blue its right: orange progress 0.25 puts AnchorMin.x at
        // 0.75, so the bar grows leftwards.
        if (ProgressImg_Orange is not null) ProgressImg_Orange.AnchorMin = new Vector2(1f - LapProgress_Orange, ProgressImg_Orange.AnchorMin.y);
        Attack(AttackAvailable, race.AttackPickup);
        // A missing player controller counts as None, which hides the icon.
        Attack(AttackCollected_Orange, race.GetOrangePlayerController()?.LoopAttackController.AttackPickup ?? AttackType.None);
        Attack(AttackCollected_Blue, race.GetBluePlayerController()?.LoopAttackController.AttackPickup ?? AttackType.None);
    }

    /// <summary>"12.34v": two decimals in the invariant number format.</summary>
    public static string VoltageText(float value) => value.ToString("F2", CultureInfo.InvariantCulture) + "v";

    private static void Lane(TrackService track, RaceController race, bool isOrange, Text? laps, KovarinButton? pitDown, KovarinButton? inPit,
        Text? current, Text? last, Text? estimate, Text? tooSlow, Text? recorded)
    {
        // Player info is looked up by ownership, not colour, so the lane's colour is mapped first.
        var info = track.GetPlayerInfo(RaceSettings.I.GetOwnership(isOrange));
        if (laps is not null)
        {
            laps.Content = track.GetLapCount(isOrange).ToString("00", CultureInfo.InvariantCulture);
            laps.Color = info.DidPassLap ? Color.Green : Color.White;
        }
        if (pitDown is not null) pitDown.Toggled = track.GetPitIsDown(isOrange);
        if (inPit is not null) inPit.Toggled = track.GetIsInPit(isOrange);
        Set(current, race.GetCurrentRedFlagLapTimeStr(isOrange));
        Set(last, race.GetLastRedFlagLapTimeStr(isOrange));
        // The three charge readouts are ADC units; VoltageText only formats them, so 322 shows as
        // "322.00v".
        Set(estimate, VoltageText(track.GetChargeEstimatedADC(isOrange)));
        Set(tooSlow, VoltageText(track.GetTooSlowADC(isOrange)));
        Set(recorded, VoltageText(track.GetRecordedChargeADC(isOrange)));
    }

    private void Attack(Image? image, AttackType type)
    {
        if (image is null) return;
        image.GameObject.SetActive(type != AttackType.None);
        int index = (int)type;
        // AttackIcons is indexed by the enum's number, so its order must follow AttackType; a type
        // beyond the array is still shown, with the previous sprite.
        if (type != AttackType.None && LoopAttackButton is { } icons && index >= 0 && index < icons.AttackIcons.Length)
            image.Sprite = icons.AttackIcons[index];
    }

    private static void Set(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }
}
