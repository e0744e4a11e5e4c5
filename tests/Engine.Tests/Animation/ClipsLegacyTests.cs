/*
 * Plays and samples a two-second clip on a legacy animation component, with a headless host
 * supplying frames of fixed length. The clip moves a child transform and a property on the root
 * object, so both kinds of binding path are exercised.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class ClipsLegacyTests
{
    /// <summary>
    /// A binary fraction, so eight frames add up to exactly one second.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// The path "Knob" names a child and the empty path the animated object itself.
    /// </summary>
    private static AnimationClip Slide() => new AnimationClip("slide", 2f)
        .SetCurve<Transform>("Knob", "LocalPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 10f))
        .SetCurve<ClipsProbe>("", "Tint.g", AnimationCurve.Linear(0f, 1f, 2f, 0f));

    [Fact]
    public void Sampling_a_state_once_poses_the_object_and_the_pose_stays()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var root = new GameObject("slider");
        var knob = new GameObject("Knob", root.Transform).Transform;
        var probe = root.AddComponent<ClipsProbe>();
        var anim = root.AddComponent<LegacyAnimation>(a => a.Clip = Slide());
        host.Step();

        var state = anim["slide"]!;
        // Sampling applies enabled states, so the state is switched on just for this call; later
        // frames must then leave the pose alone.
        state.Enabled = true;
        state.NormalizedTime = 0.5f;
        anim.Sample();
        state.Enabled = false;

        Assert.Equal(5f, knob.LocalPosition.x, 4);
        Assert.Equal(0.5f, probe.Tint.g, 4);
        host.StepFrames(10);
        Assert.Equal(5f, knob.LocalPosition.x, 4);
        Assert.Equal(1f, state.Time);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void A_played_clip_advances_with_the_frames_and_stops_on_its_end_pose()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var root = new GameObject("slider");
        var knob = new GameObject("Knob", root.Transform).Transform;
        root.AddComponent<ClipsProbe>();
        var anim = root.AddComponent<LegacyAnimation>(a => a.AddClip(Slide(), "open"));

        Assert.True(anim.Play("open"));
        // 8 * 0.125 = 1 second, half the clip, hence 5 of 10.
        host.StepFrames(8);
        Assert.Equal(5f, knob.LocalPosition.x, 4);
        Assert.True(anim.IsPlaying);

        // 28 frames make 3.5 seconds, well past the end: the pose holds at 10 while the state's
        // time returns to 0.
        host.StepFrames(20);
        Assert.Equal(10f, knob.LocalPosition.x, 4);
        Assert.False(anim.IsPlaying);
        Assert.Equal(0f, anim["open"]!.Time);
    }
}
