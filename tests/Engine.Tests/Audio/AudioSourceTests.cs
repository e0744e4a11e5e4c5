/*
 * Tests audio sources frame by frame on a headless host: timing on the silent device, looping, and
 * silencing. Where the voices matter, a recording device is installed first, and the source's
 * calls are read back from it. The last fact checks clip length without a host.
 */
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    // A binary fraction, so positions add up exactly.
    private const float Frame = 0.125f;

    /// <summary>
    /// Sets the clip and loop flag in the setup callback of AddComponent, on a new object each
    /// time.
    /// </summary>
    private static AudioSource Source(AudioClip clip, bool loop = false) =>
        new GameObject("emitter").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
        });

    [Fact]
    public void The_silent_device_keeps_clip_timing_and_a_one_shot_stops_at_its_end()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        Assert.False(AudioDevice.Current.IsAudible);
        var source = Source(new AudioClip("tap", 0.5f));

        source.Play();
        Assert.True(source.IsPlaying);
        host.StepFrames(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.375f, source.Time);

        Time.TimeScale = 0f; // sound runs on unscaled time
        // The fourth frame reaches 4 * 0.125 = 0.5, the clip's length, so the source stops and its
        // time returns to 0 although the time scale is zero.
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_source_wraps_and_starts_a_new_play_through_on_the_device()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var device = new RecordingAudioDevice();
        // The device in use is static state, so the finally block must close it or it would carry
        // over into later tests.
        AudioDevice.Use(device);
        try
        {
            var source = Source(new AudioClip("loop", 0.5f), loop: true);
            source.Volume = 0.25f;
            source.Play();
            // 5 * 0.125 = 0.625 seconds; less one length of 0.5 this leaves 0.125. The wrap stops
            // the first voice and asks the device for a second, which must get the source's volume
            // too.
            host.StepFrames(5);

            Assert.True(source.IsPlaying);
            Assert.Equal(0.125f, source.Time);
            Assert.Equal(2, device.Voices.Count);
            Assert.True(device.Voices[0].Stopped);
            Assert.False(device.Voices[1].Stopped);
            Assert.Equal(0.25f, device.Voices[1].Volume);
        }
        finally
        {
            AudioDevice.Close();
        }
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Stopping_disabling_or_destroying_a_source_silences_its_voice(string how)
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var device = new RecordingAudioDevice();
        AudioDevice.Use(device);
        try
        {
            // Ten seconds and looping, so the clip cannot end by itself within the two frames
            // stepped here.
            var source = Source(new AudioClip("music", 10f), loop: true);
            source.Play();
            host.Step();
            switch (how)
            {
                case "stop": source.Stop(); break;
                case "disable": source.Enabled = false; break;
                default: EngineObject.Destroy(source.GameObject); break;
            }
            host.Step();

            Assert.False(source.IsPlaying);
            Assert.True(Assert.Single(device.Voices).Stopped);
        }
        finally
        {
            AudioDevice.Close();
        }
    }

    [Fact]
    public void A_clip_of_samples_takes_its_length_from_count_channels_and_frequency()
    {
        // 22050 values over 2 channels are 11025 frames, and 11025 / 44100 = 0.25 seconds.
        var clip = new AudioClip("beep", new float[2 * 11025], channels: 2, frequency: 44100);
        Assert.Equal(0.25f, clip.Length);
        Assert.True(clip.HasSamples);
        Assert.False(new AudioClip("placeholder", 1f).HasSamples);
    }
}
