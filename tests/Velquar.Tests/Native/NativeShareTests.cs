/*
 * Checks the sharing facade in two ways: against the desktop plug-in, for language, free space and
 * broadcast reception, and against a recording plug-in registered under the same Java class names.
 * The recorder notes each call as text, returns a preset answer or throws a preset failure, which
 * shows how names, arguments, results and errors cross the bridge. Registry and recorder are both
 * static, so they are reset around each test.
 */
using System.Globalization;
using Engine.Hosting;
using Kovarin.Native;
using Platform.Java;
using Platform.Native;

namespace Velquar.Tests.Native;

public sealed class NativeShareTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public NativeShareTests()
    {
        NativePlatform.RegisterAll();
        // Calls, answer and failure are static on the recorder and would otherwise carry over from
        // the test before.
        RecordingPlugin.Reset();
    }

    public void Dispose()
    {
        NativePlatform.RegisterAll();
        _host.Dispose();
    }

    [Theory]
    [InlineData("es-MX")]
    [InlineData("en-US")]
    public void The_desktop_plug_in_reports_the_UI_language(string culture)
    {
        CultureInfo before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(culture, NativeShare.GetDeviceLanguage());
        }
        finally
        {
            // The culture outlives the test body, so it is put back even when the assertion fails.
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void The_desktop_plug_in_has_room_for_a_small_file_and_switches_broadcast_reception()
    {
        Assert.True(NativeShare.IsSpaceAvailable(4096));

        NativeShare.SetBroadcastReception(true);
        Assert.True(DesktopNativeBroadcast.IsReceptionEnabled);
        NativeShare.SetBroadcastReception(false);
        Assert.False(DesktopNativeBroadcast.IsReceptionEnabled);
    }

    [Fact]
    public void Calls_reach_the_plug_in_by_name_with_their_arguments_in_order_and_hand_its_answer_on()
    {
        // Both class names lead to the same recorder, so the audio and the media calls end up in
        // one list whose order can be compared.
        JavaClassRegistry.Register(NativeShare.ClassName, typeof(RecordingPlugin));
        JavaClassRegistry.Register(NativeShare.AudioClassName, typeof(RecordingPlugin));
        RecordingPlugin.Answer = true;
        var answers = new List<bool>();

        bool space = NativeShare.IsSpaceAvailable(1234);
        NativeShare.SetMute(0.5f, true, answers.Add);
        NativeShare.SetMute(0.5f, false, answers.Add);
        // The recorder notes the bytes by their count, hence "saveMedia 3", and the media type
        // arrives last, as its lower-case text.
        NativeShare.SaveMedia([1, 2, 3], MediaType.PNG, "title", "description", answers.Add);
        NativeShare.SaveMedia("clip.mp4", MediaType.MP4, "title", answers.Add);
        // The type is the second argument here and stays second in the call, unlike in the two
        // saves.
        NativeShare.ShareMedia("clip.3gp", MediaType._3GP, "sheet", "subject", "body");
        string? language = NativeShare.GetDeviceLanguage();

        Assert.True(space);
        // There are four callbacks for four calls, two for muting and two for saving; each is
        // handed the recorder's preset answer.
        Assert.Equal([true, true, true, true], answers);
        // The recorder gives no language, and the facade passes that null on without putting a
        // default in its place.
        Assert.Null(language);
        Assert.Equal(
            [
                "isSpaceAvailable 1234", "Mute", "UnMute", "saveMedia 3 title description png", "saveMedia clip.mp4 title mp4",
                "shareMedia clip.3gp 3gp sheet subject body", "getDeviceLanguage",
            ],
            RecordingPlugin.Calls);
    }

    [Fact]
    public void A_plug_in_failure_or_a_missing_plug_in_reaches_the_caller()
    {
        JavaClassRegistry.Register(NativeShare.ClassName, typeof(RecordingPlugin));
        RecordingPlugin.Failure = new IOException("storage gone");
        var failed = Assert.Throws<AndroidJavaException>(() => NativeShare.IsSpaceAvailable(10));
        // The plug-in's own exception stays available as the inner one, so a caller can still tell
        // what went wrong.
        Assert.IsType<IOException>(failed.InnerException);

        // The class is looked up again after an earlier successful lookup, so its removal shows at
        // the next call.
        JavaClassRegistry.Unregister(NativeShare.ClassName);
        var missing = Assert.Throws<AndroidJavaException>(() => NativeShare.GetDeviceLanguage());
        Assert.Equal("java.lang.ClassNotFoundException", missing.JavaExceptionClass);
        bool called = false;
        Assert.Throws<AndroidJavaException>(() => NativeShare.RequestVideoAccess(_ => called = true));
        // A missing plug-in is reported by the exception alone; the callback is not run as well.
        Assert.False(called);
    }

    /// <summary>
    /// In each row exactly one of the three kinds is true. The text is the lower-case name, without
    /// the underscore that C# needs before a leading digit.
    /// </summary>
    [Theory]
    [InlineData(MediaType._3GP, "3gp", false, true, false)]
    [InlineData(MediaType.WEBP, "webp", true, false, false)]
    [InlineData(MediaType.BMP, "bmp", true, false, false)]
    [InlineData(MediaType.MKV, "mkv", false, true, false)]
    [InlineData(MediaType.AAC, "aac", false, false, true)]
    [InlineData(MediaType.MP3, "mp3", false, false, true)]
    public void Media_types_name_their_kind(MediaType type, string text, bool image, bool video, bool audio)
    {
        Assert.Equal(text, type.GetMediaTypeString());
        Assert.Equal((image, video, audio), (type.IsImage(), type.IsVideo(), type.IsAudio()));
    }
}
