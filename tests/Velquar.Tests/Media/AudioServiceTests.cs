/*
 * Tests how the audio service plays, ends and refuses sounds, on a headless host stepped by hand.
 * Each test creates its host first, then a service holding just the clips it names, and follows
 * the returned source and its emitter object through the frames.
 */
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.Services;

namespace Velquar.Tests.Media;

public class AudioServiceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame sums carry no rounding error.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// Clips left unset by the callback stay missing, which the missing-clip test relies on.
    /// </summary>
    private static AudioService Service(Action<AudioService.AudioClips>? clips = null) =>
        new GameObject("audio").AddComponent<AudioService>(a => clips?.Invoke(a._audioClips));

    [Fact]
    public void A_one_shot_plays_on_its_own_emitter_which_goes_a_second_after_the_clip_ends()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var audio = Service(c => c.ButtonTap = new AudioClip("tap", 0.5f));

        var source = audio.PlaySFX(SFXType.ButtonTap)!;

        Assert.Equal("SoundEmitter_tap", source.GameObject.Name);
        Assert.Same(audio.Transform, source.Transform.Parent);
        Assert.True(source.IsPlaying);
        // The emitter is due to go at 0.5 + 1 = 1.5 s, frame 12. Eleven frames fall just short,
        // thirteen are past it.
        host.StepFrames(11); // 1.375 s
        Assert.False(source.IsPlaying);
        Assert.False(source.GameObject.IsDestroyed);
        host.StepFrames(2);
        Assert.True(source.GameObject.IsDestroyed);
    }

    [Fact]
    public void Music_loops_until_it_is_stopped()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var audio = Service(c => c.LobbyBGM = new AudioClip("lobby", 0.5f));

        var source = audio.PlaySFX(SFXType.LobbyBGM)!;
        // Five seconds, ten times the clip's length.
        host.StepFrames(40);
        Assert.True(source.IsPlaying);

        audio.StopSFX(source);
        host.Step();
        Assert.True(source.GameObject.IsDestroyed);
        // Stopping a source whose emitter is already destroyed must pass without an exception.
        audio.StopSFX(source);
    }

    [Fact]
    public void None_and_a_missing_clip_play_nothing_and_a_missing_clip_is_reported_once()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        using var log = new LogCapture();
        var audio = Service();

        Assert.Null(audio.PlaySFX(SFXType.None));
        Assert.Null(audio.PlaySFX(SFXType.ButtonTap));
        Assert.Null(audio.PlaySFX(SFXType.ButtonTap));

        Assert.Equal(0, audio.Transform.ChildCount);
        // Two requests for the same missing clip, yet a single warning.
        Assert.Single(log.Messages(LogType.Warning), m => m.Contains("ButtonTap"));
    }

    [Theory]
    [InlineData(SFXType.Countdown)]
    [InlineData((SFXType)17)]
    [InlineData((SFXType)40)]
    public void A_voice_over_or_unknown_value_is_refused(SFXType type)
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var audio = Service();

        // Such a value throws, whereas None and a missing clip return null.
        var e = Assert.Throws<ArgumentException>(() => audio.PlaySFX(type));
        Assert.Equal("Unhandled Sound enum", e.Message);
    }
}
