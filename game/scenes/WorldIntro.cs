using Engine;

namespace Kovarin.Scenes;

/// <summary>
/// The world's intro, played on the world's root at its one-shot signal "DoIntro": the track wireframe grows
/// out from the middle of both straights, each way round, until the whole outline glows, just as the fences light up.
/// </summary>
public static class WorldIntro
{
    /// <summary>Seconds the wireframe takes to close round the track (the fences come on this long after the signal).</summary>
    public const float Length = WorldView.FenceDelay;

    /// <summary>The wireframe's reveal segment at the end: a quarter of the way round from each of its two starts covers it all.</summary>
    public static readonly Vector2 Revealed = new(0.25f, 0f);

    public const string WaitingState = "Waiting";
    public const string IntroState = "Intro";

    /// <summary>The controller, for an animator on the object above the wireframe at <paramref name="wireframePath"/>.</summary>
    public static AnimatorController Controller(string wireframePath)
    {
        ArgumentNullException.ThrowIfNull(wireframePath);
        var controller = new AnimatorController("WorldIntro").AddSignal(WorldView.IntroSignal);
        var layer = controller.BaseLayer;
        // Hidden until the intro: the segment (head, tail) stays empty.
        var waiting = layer.AddState(WaitingState, Segment("world-waiting", wireframePath, AnimationCurve.Constant(0f, 0f, 0f)));
        var intro = layer.AddState(IntroState, Segment("world-intro", wireframePath, AnimationCurve.EaseInOut(0f, 0f, Length, Revealed.x)));
        waiting.AddTransition(intro).WhenSignal(WorldView.IntroSignal);
        return controller;
    }

    private static AnimationClip Segment(string name, string path, AnimationCurve head) =>
        new AnimationClip(name)
            .SetCurve<TrackWireframeAnimator>(path, "Segment.x", head)
            .SetCurve<TrackWireframeAnimator>(path, "Segment.y", AnimationCurve.Constant(0f, 0f, Revealed.y));
}
