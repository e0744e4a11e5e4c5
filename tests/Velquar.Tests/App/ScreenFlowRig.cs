using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.Net;
using Kovarin.Scenes;
using Kovarin.Service;

namespace Velquar.Tests.App;

/// <summary>
/// The screen flow on its own: the app's screen animator, a transition controller with an empty panel per screen
/// and the app, with only the step-sequence service beside it, on a 1/60 s frame clock. The start routine runs to
/// the first screen as a user of the given kind sees it.
/// </summary>
internal sealed class ScreenFlowRig : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private static readonly MobileAppState[] Screens =
    [
        MobileAppState.Home, MobileAppState.Searching, MobileAppState.Lobby, MobileAppState.Race, MobileAppState.PlaceCars,
        MobileAppState.Scan, MobileAppState.Options, MobileAppState.HowToBuild, MobileAppState.HowToPlay, MobileAppState.InfoDialog,
        MobileAppState.Reveal, MobileAppState.PermissionPrompt, MobileAppState.VORNUpdate,
    ];

    public ScreenFlowRig(bool returningUser = true)
    {
        Host = new HeadlessHost(FrameTime, capDelta: false);
        PlayerPrefs.SetInt(Config.IsReturningUserKey, returningUser ? 1 : 0);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        var root = GameObject.Create<RectTransform>(MobileApp.ObjectName);
        root.SetActive(false);
        Background = SceneUi.Stretch(AppScreenAnimator.BackgroundPath, root.Transform).GameObject;
        Canvas = SceneUi.Stretch("ScreenCanvas", root.Transform);
        Current = SceneUi.Stretch(AppScreenAnimator.CurrentPanelPath, root.Transform);
        Next = SceneUi.Stretch(AppScreenAnimator.NextPanelPath, root.Transform);
        Animator = root.AddComponent<Animator>(a => a.Controller = AppScreenAnimator.Controller());
        Transitions = root.AddComponent<TransitionController>(t =>
        {
            t.CurrentPanel = Current;
            t.NextPanel = Next;
            t.ScreenCanvas = Canvas;
            foreach (var state in Screens) t.Panels[state] = SceneUi.Stretch(state.ToString(), Canvas);
            t.Panels[MobileAppState.Finished] = t.Panels[MobileAppState.Race];
        });
        App = root.AddComponent<MobileApp>();
        root.SetActive(true);
    }

    public HeadlessHost Host { get; }

    public MobileApp App { get; }

    public Animator Animator { get; }

    public TransitionController Transitions { get; }

    public RectTransform Canvas { get; }

    public RectTransform Current { get; }

    public RectTransform Next { get; }

    public GameObject Background { get; }

    /// <summary>The frames stepped so far.</summary>
    public int Frames { get; private set; }

    public RectTransform Panel(MobileAppState state) => Transitions.Panels[state == MobileAppState.Players ? MobileAppState.Home : state]!;

    public void Step()
    {
        Host.Step();
        Frames++;
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="seconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float seconds = 5f)
    {
        for (int left = (int)(seconds / FrameTime); left > 0; left--)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>No change runs and none waits: the app rests on <paramref name="state"/>.</summary>
    public bool RestsOn(MobileAppState state) =>
        App.State == state && !App.IsInTransition && App.NextState == MobileAppState.None && App.WaitingState.State == MobileAppState.None;

    /// <summary>Asks for <paramref name="state"/> and steps until the app rests on it.</summary>
    public void GoTo(MobileAppState state, TransitionStyle style = TransitionStyle.SlideForward)
    {
        App.SetNextState(state, style);
        Assert.True(StepUntil(() => RestsOn(state)), $"the app did not come to rest on {state}; it is on {App.State}, next {App.NextState}");
    }

    /// <summary>The start routine has led to the first screen.</summary>
    public void StartUp()
    {
        Assert.True(StepUntil(() => App.State is not (MobileAppState.Load or MobileAppState.Transition) && !App.IsInTransition
            && App.NextState == MobileAppState.None), "the start routine did not reach a first screen");
    }

    /// <summary>A screen change as the peer's message would ask for it.</summary>
    public void FromPeer(MobileAppState state, TransitionStyle style) => App.HandleAppStateMessage(new AppStateMessage(state, style, 12345));

    public void Dispose() => Host.Dispose();
}
