/*
 * Drives AudioService through voice-overs, effects, race sounds, fades and random picks, one rig
 * frame at a time. A test builds a LocalizationRig first, because the language and its texts
 * decide which voice clip a sound gets, then lets the Audio helper add the service and step once.
 * A playing sound is a child object with an AudioSource, so child indexes and counts show what was
 * started or destroyed. Frames last 0.1 s, and the expected fade volumes depend on that.
 */
using Engine;
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.Content;

namespace Velquar.Tests.Media;

public class AudioServiceVoiceOverTests
{
    private static AudioService Audio(LocalizationRig rig, Action<AudioService.AudioClips>? clips = null)
    {
        var audio = new GameObject("audio").AddComponent<AudioService>(a => clips?.Invoke(a._audioClips));
        rig.Step();
        return audio;
    }

    [Fact]
    public void Every_voice_over_plays_its_own_languages_shipped_clip_and_every_other_sound_is_an_effect()
    {
        using var rig = new LocalizationRig(LocalizationRig.ShippedText("en-US"), LocalizationRig.ShippedText("es-MX"));
        Language.Current = "en-US";
        Assert.True(rig.LoadLanguages());
        var audio = Audio(rig, c => c.ButtonTap = c.LobbyBGM = new AudioClip("any", 1f));
        var effects = AudioService.LoadClips();
        int voiceOvers = 0;

        // Only the exception tells effects from voice-overs: a sound that is accepted but returns
        // no source still counts as played, since TryPlay ignores the result.
        foreach (var type in Enum.GetValues<SFXType>().Where(t => t != SFXType.None))
        {
            bool isEffect = TryPlay(() => audio.PlaySFX(type));
            bool isVoice = TryPlay(() => audio.PlayVO(type));
            Assert.True(isEffect != isVoice, type + " must be exactly one of effect and voice-over");
            if (isEffect)
            {
                // The field is found by the enum member's name, so an effect's two names have to
                // match.
                var effect = typeof(AudioService.AudioClips).GetField(type.ToString())!.GetValue(effects) as AudioClip;
                Assert.True(effect is { HasSamples: true }, type + " has no shipped clip");
                // The length read from the headers before decoding is the decoded one.
                Assert.Equal(effect!.Length, effect.Samples.Length / effect.Channels / (float)effect.Frequency, 4);
                continue;
            }
            voiceOvers++;
            var clips = new List<AudioClip>();
            // Ends on the first language again: the second clip must differ from the first, and
            // the third must be the first object once more, not a fresh copy.
            foreach (string code in new[] { "en-US", "es-MX", "en-US" })
            {
                Language.Current = code;
                var clip = audio.PlayVO(type)!.Clip!;
                Assert.Same(Resources.Load<AudioClip>("Audio/VO/" + code + "/" + clip.Name), clip);
                Assert.True(clip.HasSamples && clip.Length > 0.1f, type + " in " + code);
                clips.Add(clip);
            }
            Assert.NotSame(clips[0], clips[1]);
            Assert.Same(clips[0], clips[2]);
        }

        // A sound moved from effect to voice-over still passes the either-or check but changes
        // this count, so a new voice-over needs the number raised.
        Assert.Equal(19, voiceOvers);
        Assert.Empty(rig.Log.Messages(LogType.Error));
    }

    [Fact]
    public void A_new_voice_over_fades_the_earlier_one_out_and_a_wrong_value_leaves_it_alone()
    {
        using var rig = new LocalizationRig();
        Language.Current = "en-US";
        // The text of a voice-over key is a path below Audio/VO/, so test/Countdown leads to the
        // clip registered as Audio/VO/test/Countdown.
        rig.Service.Add("en-US", "vo-countdown", "test/Countdown");
        rig.Service.Add("en-US", "vo-welcome", "test/Welcome");
        Resources.Register("Audio/VO/test/Countdown", new AudioClip("countdown", 3f));
        Resources.Register("Audio/VO/test/Welcome", new AudioClip("welcome", 3f));
        var audio = Audio(rig);

        audio.PlayVoiceOver(SFXType.Countdown);
        var first = audio.Transform.GetChild(0).GetComponent<AudioSource>()!;
        rig.Step();
        // The wrong value has to throw before the current voice-over's fade begins, so its volume
        // is still 1.
        Assert.Throws<ArgumentException>(() => audio.PlayVoiceOver(SFXType.ButtonTap));
        Assert.Equal(1f, first.Volume);

        audio.PlayVoiceOver(SFXType.Welcome);
        var second = audio.Transform.GetChild(1).GetComponent<AudioSource>()!;
        // The earlier voice-over drops to half at once, then two 0.1 s frames take it through 0.25
        // to 0. It is silenced but not stopped, as the last check shows.
        Assert.Equal(0.5f, first.Volume);
        rig.Step();
        Assert.Equal(0.25f, first.Volume, 3);
        rig.Step();
        Assert.Equal(0f, first.Volume);
        Assert.Equal(1f, second.Volume);
        Assert.True(first.IsPlaying && second.IsPlaying);
    }

    [Fact]
    public void A_missing_voice_clip_plays_nothing()
    {
        using var rig = new LocalizationRig();
        Language.Current = "en-US";
        rig.Service.Add("en-US", "vo-countdown", "nowhere/Countdown");
        var audio = Audio(rig);

        Assert.Null(audio.PlayVO(SFXType.Countdown));
        audio.PlayVoiceOver(SFXType.Countdown);

        Assert.Equal(0, audio.Transform.ChildCount);
    }

    [Fact]
    public void Race_sounds_stop_together_and_only_those_started_since()
    {
        using var rig = new LocalizationRig();
        var audio = Audio(rig, c =>
        {
            c.ButtonTap = new AudioClip("tap", 5f);
            c.LobbyBGM = new AudioClip("lobby", 0.5f);
        });

        audio.PlayRaceSFX(SFXType.ButtonTap);
        audio.PlayRaceSFX(SFXType.LobbyBGM);
        audio.PlayRaceSFX(SFXType.None);
        var music = audio.PlaySFX(SFXType.LobbyBGM)!;
        // None adds no child, so the three are two race sounds and the music.
        Assert.Equal(3, audio.Transform.ChildCount);

        audio.StopAllRaceSFX();
        rig.Step();
        Assert.Equal([music.GameObject], Enumerable.Range(0, audio.Transform.ChildCount).Select(i => audio.Transform.GetChild(i).GameObject));

        // The second stop must reach the sound just started but not the music, which uses the same
        // clip. By the check the music has had 0.2 s of its 0.5 s, so it cannot have run out by
        // itself.
        audio.PlayRaceSFX(SFXType.LobbyBGM);
        audio.StopAllRaceSFX();
        rig.Step();
        Assert.True(music.IsPlaying);
        Assert.Equal(1, audio.Transform.ChildCount);
    }

    [Fact]
    public void A_fade_follows_scaled_time_on_the_silent_device()
    {
        using var rig = new LocalizationRig();
        var audio = Audio(rig, c => c.LobbyBGM = new AudioClip("lobby", 1f));
        Assert.IsType<SilentAudioDevice>(AudioDevice.Current);
        var source = audio.PlaySFX(SFXType.LobbyBGM)!;
        Time.TimeScale = 0.5f;
        int completed = 0;

        // At half time scale a 0.1 s frame counts 0.05 s. Ten frames make 0.5 s, so the volume is
        // 0.8 * 0.5 / 0.975 = 0.410. The end at 0.975 s falls between frame 19 (0.95 s) and frame
        // 20 (1 s), clear of rounding.
        audio.StartCoroutine(audio.FadeSource(source, 0.975f, true, () => completed++, 0.8f));
        Assert.Equal(0f, source.Volume);
        for (int i = 0; i < 10; i++) rig.Step();
        Assert.Equal(0.8f * 0.5f / 0.975f, source.Volume, 3);
        Assert.Equal(0, completed);
        for (int i = 0; i < 10; i++) rig.Step();
        Assert.Equal(0.8f, source.Volume, 3);
        Assert.Equal(1, completed);

        // This fade out starts from the 0.6 passed in, not from the current 0.8. Stopping the
        // source destroys it in mid-fade, and the coroutine must end without an exception.
        audio.StartCoroutine(audio.FadeSource(source, 1f, false, 0.6f));
        Assert.Equal(0.6f, source.Volume, 3);
        audio.StopSFX(source);
        rig.Step();
        rig.Step();
        Assert.True(source.IsDestroyed);
        Assert.Empty(rig.Log.Messages(LogType.Exception));
    }

    [Fact]
    public void A_random_clip_comes_from_the_group_leaves_the_race_generator_alone_and_an_empty_group_is_an_error()
    {
        using var rig = new LocalizationRig();
        AudioClip[] group = [new("a", 1f), new("b", 1f), new("c", 1f)];

        EngineRandom.InitState(42);
        // Sixty even draws from three clips miss one with a chance below one in a billion.
        // Reseeding with 42 and getting the same first value shows that the draws took nothing
        // from EngineRandom.
        var drawn = Enumerable.Range(0, 60).Select(_ => AudioService.GetRandomClip(group)).ToHashSet();
        float raceDraw = EngineRandom.Value;
        EngineRandom.InitState(42);

        Assert.Equal(group.ToHashSet(), drawn);
        Assert.Equal(EngineRandom.Value, raceDraw);
        foreach (var empty in new[] { null, Array.Empty<AudioClip>() })
            Assert.Equal("Did you forget to initialize the clip group?", Assert.Throws<InvalidOperationException>(() => AudioService.GetRandomClip(empty)).Message);
    }

    /// <summary>
    /// Turns the service's rejection of a sound into false. The filter compares the exact message,
    /// so another ArgumentException fails the test, and rewording the message in the service breaks
    /// the sorting into effects and voice-overs.
    /// </summary>
    private static bool TryPlay(Func<AudioSource?> play)
    {
        try
        {
            play();
            return true;
        }
        catch (ArgumentException e) when (e.Message == "Unhandled Sound enum")
        {
            return false;
        }
    }
}
