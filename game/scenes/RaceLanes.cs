using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>
/// The race panel's lanes stay where they are (orange left, blue right); whose car each one shows follows the race
/// settings: the owner's name, the lap counter and red flag the race writes for this phone or the other, the
/// battery gauge's car, and the pit button in this phone's lane colour. Applied whenever this phone's lane changes.
/// Scene data; lives on the race panel.
/// </summary>
public sealed class RaceLanes : Behaviour
{
    /// <summary>One lane's parts; orange first.</summary>
    public sealed record Lane(Text Owner, Text LapCount, Animator RedFlag, BatteryController Battery);

    public Lane? Orange;
    public Lane? Blue;
    public RaceController? Race;
    public ProgressView? Progress;
    public PitButton? Pit;
    public Image? PitFace;

    private bool? _mineIsOrange;
    private bool _singlePlayer;

    protected override void LateUpdate()
    {
        var settings = RaceSettings.I;
        if (_mineIsOrange == settings.IsOrange && _singlePlayer == settings.IsSinglePlayer) return;
        _mineIsOrange = settings.IsOrange;
        _singlePlayer = settings.IsSinglePlayer;
        Apply(settings.IsOrange, settings.IsSinglePlayer);
    }

    private void Apply(bool mineIsOrange, bool singlePlayer)
    {
        if (Orange is null || Blue is null) return;
        var mine = mineIsOrange ? Orange : Blue;
        var theirs = mineIsOrange ? Blue : Orange;
        mine.Owner.Content = Localized("race-hud-you");
        theirs.Owner.Content = Localized(singlePlayer ? "race-hud-computer" : "race-hud-opponent");
        mine.Battery.Car = Ownership.Mine;
        theirs.Battery.Car = Ownership.Theirs;
        if (Progress.Alive())
        {
            Progress.MyLapCounters = [mine.LapCount];
            Progress.TheirLapCounters = [theirs.LapCount];
        }
        if (Race.Alive())
        {
            Race._myRedFlagAnimator = mine.RedFlag;
            Race._theirRedFlagAnimator = theirs.RedFlag;
        }
        Color face = RaceScreenLooks.LaneColor(mineIsOrange);
        if (PitFace.Alive()) PitFace.Color = face;
        if (Pit.Alive() && Pit.GetComponent<Animator>() is { } animator) animator.Controller = RaceScreenAnimators.PitButtonController(face);
    }

    private static string Localized(string key) => LocalizationService.I?.Get(key) ?? key;
}
