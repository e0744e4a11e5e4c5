/*
 * Builds the minigame objects under the race panel and connects them to the minigame service.
 * Build creates the views switched off and returns references to them in a Parts record, and Wire
 * then copies those references, the race and scan controllers and freshly made stage templates
 * into the service's fields. Wire therefore needs a finished Build, and a MinigameService object
 * already in the scene under exactly that name, or it throws. It also changes the culling masks of
 * the AR and world cameras, which belong to the AR rig and not to this layer.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The race screen's minigame layer, over everything else: the defence view with its lane buttons, the repair
/// games' picture and the repair countdown. Each part is hidden until its game runs.
/// </summary>
internal static class MinigamePanel
{
    public const string DefenseViewName = "DefenseGameView";
    public const string LeftButtonName = "LeftButton";
    public const string RightButtonName = "RightButton";

    /// <summary>The repair games' win signal to the countdown panel.</summary>
    public const string RepairCountdownWin = "DoWin";

    /// <summary>
    /// Carries what Wire needs out of Build. The lane buttons are absent because the defence view
    /// already holds them.
    /// </summary>
    public sealed record Parts(DefenseGameView DefenseView, RawImage GameImage, Text CountdownText, Image CountdownFill, Animator CountdownAnimator);

    public static Parts Build(Transform racePanel, RaceScreenLooks looks)
    {
        var layer = Stretch("Minigames", racePanel);

        var repairImage = Stretch("GameRenderImage", layer);
        // Not a raycast target, so touches on the repair picture reach the controls beneath it,
        // while the defence display below does take them.
        var gameImage = repairImage.GameObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        repairImage.GameObject.SetActive(false);

        var defense = Stretch(DefenseViewName, layer);
        var display = defense.GameObject.AddComponent<RawImage>(r => r.RaycastTarget = true);
        var left = LaneButton(defense, LeftButtonName, -1f, looks);
        var right = LaneButton(defense, RightButtonName, 1f, looks);
        // Added after the display and both buttons, because the settings callback hands them to
        // the view.
        var view = defense.GameObject.AddComponent<DefenseGameView>(v =>
        {
            v.MinigameDisplay = display;
            v.LeftButton = left;
            v.RightButton = right;
        });
        defense.GameObject.SetActive(false);

        var countdown = Place("RepairCountdown", layer, anchor: new Vector2(0.5f, 1f), offset: new Vector2(0f, -200f), size: new Vector2(520f, 150f));
        Picture(Stretch("Back", countdown), looks.Box, RaceScreenLooks.Panel, sliced: true);
        var barBack = Place("Bar", countdown, anchor: new Vector2(0.5f, 0f), offset: new Vector2(0f, 26f), size: new Vector2(460f, 18f));
        Picture(Stretch("Empty", barBack), null, RaceScreenLooks.Disabled);
        // Shares the bar's rectangle with Empty, so the dark track shows wherever the fill does
        // not cover it.
        var fill = Picture(Stretch("Fill", barBack), null, RaceScreenLooks.Accent);
        var text = Label(Place("Seconds", countdown, anchor: new Vector2(0.5f, 0.5f), offset: new Vector2(0f, 18f), size: new Vector2(480f, 100f)),
            84, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, "10");
        // The signal is registered under the shared constant; code that fires the win must use the
        // same name, or this controller has no such signal.
        var animator = countdown.GameObject.AddComponent<Animator>(a => a.Controller = new AnimatorController("repair-countdown").AddSignal(RepairCountdownWin));
        countdown.GameObject.SetActive(false);

        return new Parts(view, gameImage, text, fill, animator);
    }

    /// <summary>
    /// The side's sign picks corner, inset and arrow: -1 gives anchor (0, 0), offset (190, 260) and
    /// "&lt;", while 1 gives anchor (1, 0), offset (-190, 260) and "&gt;". Negating the side moves
    /// both buttons inwards from their edge.
    /// </summary>
    private static KovarinButton LaneButton(RectTransform parent, string name, float side, RaceScreenLooks looks) =>
        RoundButton(parent, name, new Vector2(side < 0f ? 0f : 1f, 0f), new Vector2(-side * 190f, 260f), side < 0f ? "<" : ">", looks);

    private static KovarinButton RoundButton(RectTransform parent, string name, Vector2 anchor, Vector2 offset, string label, RaceScreenLooks looks)
    {
        var rt = Place(name, parent, anchor: anchor, offset: offset, size: new Vector2(260f, 260f));
        rt.GameObject.AddComponent<CanvasGroup>();
        Picture(Stretch("Face", rt), looks.Disc, RaceScreenLooks.Accent);
        Label(Stretch("Label", rt), 110, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter, label);
        // IsPulsing and NumColor are added on top of the parameters of the common button
        // controller.
        rt.GameObject.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.ButtonController("minigame-" + name, RaceScreenLooks.Accent)
            .AddBool("IsPulsing").AddInt("NumColor"));
        // Comes last, when the canvas group and animator are already on the object.
        return rt.GameObject.AddComponent<KovarinButton>(b => b.SFX_Up = SFXType.ButtonTap);
    }

    /// <summary>Hands the parts to the minigame service, with the race and the scan state its defence game waits for.</summary>
    public static void Wire(Parts parts, RaceController race, ScanningController scanning, IRaceAnimator animator, Transform? track)
    {
        // Called while the scene is built, before the services have registered themselves.
        if (GameObject.Find(nameof(MinigameService))?.GetComponent<MinigameService>() is not { } minigames)
            throw new InvalidOperationException("The scene has no minigame service.");
        minigames.DefenseMinigamePrefab = DefenseStage.Template();
        minigames.DefenseMinigameView = parts.DefenseView;
        minigames.GameRenderImage = parts.GameImage;
        minigames.CountdownText = parts.CountdownText;
        minigames.CountdownFillImage = parts.CountdownFill;
        minigames.CountdownAnimator = parts.CountdownAnimator;
        minigames.RaceController = race;
        minigames.ScanningController = scanning;
        minigames.Animator = animator;
        // Null when the caller found no AR target.
        minigames.Track = track;
        // The same seed the app receives for its race; null when none is set.
        minigames.RandomSeed = RaceStart.Seed;
        // A missing camera is tolerated here, unlike a missing service: both templates are then
        // given null and the mask step is skipped.
        var arCamera = GameObject.Find(ArRig.CameraName)?.GetComponent<Camera>();
        minigames.RepairGamePrefab = RepairStage.AimTemplate(arCamera);
        minigames.RebootGamePrefab = RebuildStage.Template(arCamera);
        // The stage is far larger than the track world; only its own camera sees it.
        int stage = 1 << DefenseStage.EnsureLayer();
        // Clears only the stage's bit: for layer 8 the mask is 256, and every other layer the
        // camera draws stays as it was.
        if (arCamera is not null) arCamera.CullingMask &= ~stage;
        if (GameObject.Find(ArRig.WorldCameraName)?.GetComponent<Camera>() is { } worldCamera) worldCamera.CullingMask &= ~stage;
    }
}
