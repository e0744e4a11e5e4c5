/*
 * Builds the race screen under a given parent, fills the popup layer's race-finished panel, and
 * returns the pieces the caller works with. The visual parts come first because the progress view
 * and race controller are wired to them; the end screen follows, since it takes the race and its
 * statistics. RaceLanes then keeps lane ownership in step with RaceSettings, so the colour read
 * during the build is only the starting assignment.
 */
using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>
/// The race screen's panel: the lane panels, the lap target, the stoplight, the race controls and the pause panel,
/// with the race controller, its statistics and its progress view; the end screen goes into the popup layer's
/// race-finished panel. The panel's own animator shows the pause panel and hides the controls once the race is over.
/// </summary>
internal static class RacePanel
{
    /// <summary>
    /// ScreenController switches this child on and off by path, so the name must equal ControlsPath
    /// and the object must sit directly under the one holding the animator.
    /// </summary>
    public const string ControlsName = RaceScreenAnimators.ControlsPath;

    public sealed record Parts(RectTransform Panel, RaceController Race, RaceEndController End, Animator Animator, KovarinButton PauseButton,
        PauseView PauseView, RaceEndScreen.Buttons EndButtons);

    internal static Parts Build(Transform parent, PopupService popups, RaceScreenLooks looks)
    {
        bool mineIsOrange = RaceSettings.I.IsOrange;
        var root = SceneUi.Stretch(nameof(MobileAppState.Race), parent);
        var canvas = root.Transform;

        var orange = RaceHud.LanePanel(canvas, orange: true, mine: mineIsOrange, looks);
        var blue = RaceHud.LanePanel(canvas, orange: false, mine: !mineIsOrange, looks);
        var target = RaceHud.LapTarget(canvas, looks);
        var stoplight = RaceHud.Stoplight(canvas, looks);
        // The buttons and attack indicators parented here vanish together when the race-over bool
        // is set; the lanes, lap target and stoplight hang off the root and stay.
        var controls = SceneUi.Stretch(ControlsName, canvas);
        var attackGlow = RaceControls.AttackButtonIndicator(controls, looks);
        var pit = RaceControls.PitButton(controls, mineIsOrange, looks);
        var loop = RaceControls.LoopAttackButton(controls, looks);
        var offer = RaceControls.AttackOffer(controls, looks);
        var pause = RaceHud.PauseButton(controls, looks);
        var pauseView = RaceControls.PausePanel(canvas, looks);

        // With IsOrange false, mine is the blue lane: MyLapCounters gets blue's counter and
        // _myRedFlagAnimator blue's flag, while orange serves the opponent.
        var mine = mineIsOrange ? orange : blue;
        var theirs = mineIsOrange ? blue : orange;
        var progress = root.GameObject.AddComponent<ProgressView>(p =>
        {
            p.MyLapCounters = [mine.LapCount];
            p.TheirLapCounters = [theirs.LapCount];
            p.MaxLapCount = target;
        });
        var stats = root.GameObject.AddComponent<RaceStatsController>();
        var race = root.GameObject.AddComponent<RaceController>(r =>
        {
            r.RaceStatsController = stats;
            r.AttackPickupAnimator = offer;
            r.AttackButtonAnimator = attackGlow;
            r.Stoplight = stoplight;
            r.ProgressView = progress;
            r._loopAttackButton = loop;
            r._pitButton = pit;
            r._pauseButton = pause;
            r._pauseView = pauseView;
            r._myRedFlagAnimator = mine.RedFlag;
            r._theirRedFlagAnimator = theirs.RedFlag;
        });

        // The end screen is built into an existing panel, so the popup layer must already contain
        // it.
        var finished = popups.Transform.Find(PopupViews.PanelPath(PopupContentType.RaceFinished))
            ?? throw new InvalidOperationException("The popup layer has no race-finished panel.");
        var (end, endButtons) = RaceEndScreen.Build(finished, race, stats, looks);
        popups.RaceController = race;
        popups.RaceEndController = end;

        root.GameObject.AddComponent<RaceLanes>(l =>
        {
            l.Orange = new RaceLanes.Lane(orange.Owner, orange.LapCount, orange.RedFlag, orange.Battery);
            l.Blue = new RaceLanes.Lane(blue.Owner, blue.LapCount, blue.RedFlag, blue.Battery);
            l.Race = race;
            l.Progress = progress;
            l.Pit = pit;
            // A pit button without this child leaves PitFace null, and RaceLanes then skips
            // recolouring the face.
            l.PitFace = pit.Transform.Find(RaceUi.FacePath)?.GameObject.GetComponent<Image>();
        });
        var animator = root.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.ScreenController());
        return new Parts(root, race, end, animator, pause, pauseView, endButtons);
    }
}
