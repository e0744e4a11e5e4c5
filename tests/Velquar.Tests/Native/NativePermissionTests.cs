/*
 * Exercises the permission facade against a scripted plug-in that records requests and answers
 * them on demand. A request stores a callback in the plug-in, a JSON answer comes back through it,
 * and the requester hears of it when the host steps a frame. The class registry behind the facade
 * is static, so the constructor installs the script and Dispose registers the platform's own
 * plug-ins again. Some tests swap in the desktop plug-in, take the plug-in away, or call the
 * fallback implementations directly.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Native;
using Platform.Java;
using Platform.Native;
using static Kovarin.Native.NativePermission;

namespace Velquar.Tests.Native;

/// <summary>The permission facade over the plug-in: the answers it understands, and how they reach the main thread.</summary>
public sealed class NativePermissionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public NativePermissionTests() => ScriptedPermissionPlugin.Install();

    public void Dispose()
    {
        // The registration outlives the test, so the scripted plug-in has to be replaced before
        // other tests look it up.
        NativePlatform.RegisterAll();
        _host.Dispose();
    }

    /// <summary>
    /// The last two rows are strings the facade does not know: they count as a denial and are also
    /// logged, so the requester still gets an answer.
    /// </summary>
    [Theory]
    [InlineData("PERMISSION_GRANTED", PermissionStatus.Granted, false)]
    [InlineData("PERMISSION_DENIED", PermissionStatus.Denied, false)]
    [InlineData("PERMISSION_SUPPRESSED", PermissionStatus.Suppressed, false)]
    [InlineData("PERMISSION_MAYBE", PermissionStatus.Denied, true)]
    [InlineData("", PermissionStatus.Denied, true)]
    public void Each_answer_reaches_the_requester_on_the_main_thread_in_a_later_frame(string grantResult, PermissionStatus expected, bool unhandled)
    {
        using var log = new LogCapture();
        var answers = new List<(PermissionTypes, PermissionStatus, bool)>();
        RequestPermission(PermissionTypes.Camera, (type, status) => answers.Add((type, status, Application.IsMainThread)));
        Assert.Equal("android.permission.CAMERA", ScriptedPermissionPlugin.Requests.Single().Permission);

        ScriptedPermissionPlugin.Answer(grantResult);
        // The answer is only queued here; the callback runs in the step below, and on the main
        // thread.
        Assert.Empty(answers);
        _host.Step();

        Assert.Equal([(PermissionTypes.Camera, expected, true)], answers);
        Assert.Equal(unhandled, log.Errors.Contains("Unhandled permission string : " + grantResult));
    }

    [Fact]
    public void An_answer_for_a_permission_outside_the_table_reaches_nobody_and_forgets_the_request()
    {
        int answers = 0;
        RequestPermission(PermissionTypes.Location, (_, _) => answers++);
        // The callback is kept so that a second message can go through it after the first answer
        // has used up the request.
        var callback = ScriptedPermissionPlugin.Requests.Single().Callback;

        ScriptedPermissionPlugin.Answer("PERMISSION_GRANTED", permission: "android.permission.SEND_SMS");
        // This one is a well-formed grant for a location permission, but the unmatched answer
        // before it has already closed the request, so it reaches nobody either.
        ScriptedPermissionPlugin.Send(callback, """{"permission":"android.permission.ACCESS_COARSE_LOCATION","grantResult":"PERMISSION_GRANTED"}""");
        _host.StepFrames(2);

        Assert.Equal(0, answers);
    }

    /// <summary>
    /// The rows are text that is no JSON, JSON cut off in the middle, and valid JSON that is an
    /// array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"permission\":")]
    [InlineData("[1,2]")]
    public void A_malformed_answer_is_logged_and_reaches_nobody(string message)
    {
        using var log = new LogCapture();
        int answers = 0;
        RequestPermission(PermissionTypes.Camera, (_, _) => answers++);

        ScriptedPermissionPlugin.Send(ScriptedPermissionPlugin.Requests.Single().Callback, message);
        _host.Step();

        Assert.Equal(0, answers);
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void Checks_ask_the_plug_in_by_the_Android_name()
    {
        ScriptedPermissionPlugin.Granted.Add("android.permission.READ_EXTERNAL_STORAGE");

        Assert.True(CheckPermission(PermissionTypes.ReadStorage));
        // Storage and ReadStorage have separate Android names, so granting the read permission
        // does not grant the other.
        Assert.False(CheckPermission(PermissionTypes.Storage));
        // A value with no Android name gives an empty string and does not throw.
        Assert.Equal(string.Empty, AndroidRuntimePermission.PermissionName((PermissionTypes)6));
    }

    [Fact]
    public void Without_the_plug_in_everything_is_granted_in_the_next_frame_and_the_fallback_is_logged()
    {
        // With the class gone from the registry, the facade has to fall back to the editor
        // implementation.
        JavaClassRegistry.Unregister(AndroidRuntimePermission.PluginClass);
        using var log = new LogCapture();
        var answers = new List<PermissionStatus>();

        Assert.True(CheckPermission(PermissionTypes.Camera));
        RequestPermission(PermissionTypes.Bluetooth, (_, status) => answers.Add(status));
        // The fallback itself answers at once, but the facade still passes the answer on in a
        // later frame, so callers see the same order with or without a plug-in.
        Assert.Empty(answers);
        _host.Step();

        Assert.Equal([PermissionStatus.Granted], answers);
        // One line comes from the check and one from the request, so the fallback is chosen anew
        // on each call.
        Assert.Equal(2, log.Messages(LogType.Log).Count(l => l == "Falling back to EditorRuntimePermission"));
    }

    [Fact]
    public void The_desktop_stand_in_grants_and_refuses_as_its_setting_says()
    {
        NativePlatform.RegisterAll();
        DesktopPermissions.Deny("android.permission.CAMERA");
        try
        {
            Assert.False(CheckPermission(PermissionTypes.Camera));
            Assert.True(CheckPermission(PermissionTypes.Bluetooth));
        }
        finally
        {
            // The denial is static state, so it is undone even when an assertion above fails.
            DesktopPermissions.Reset();
        }
    }

    [Fact]
    public void A_request_after_a_new_scene_is_answered_by_a_new_executor()
    {
        RequestPermission(PermissionTypes.Camera, (_, _) => { });
        // The new host replaces the scene in which the first request was made and left unanswered;
        // the second request must not depend on anything that lived there.
        using var next = new HeadlessHost();
        var answers = new List<PermissionStatus>();

        RequestPermission(PermissionTypes.Camera, (_, status) => answers.Add(status));
        ScriptedPermissionPlugin.Answer("PERMISSION_GRANTED");
        next.Step();

        Assert.Equal([PermissionStatus.Granted], answers);
    }

    [Fact]
    public void The_test_panel_writes_each_check_and_each_answer_under_the_last()
    {
        var text = GameObject.Create<Engine.UI.RectTransform>("Text").AddComponent<Engine.UI.Text>();
        var panel = new GameObject("Permissions").AddComponent<PermissionServiceExample>(p => p.Text = text);
        ScriptedPermissionPlugin.Granted.Add("android.permission.WRITE_EXTERNAL_STORAGE");

        panel.CheckStorage();
        panel.CheckMicrophone();
        panel.GrantCamera();
        ScriptedPermissionPlugin.Answer("PERMISSION_SUPPRESSED");
        panel.GrantMicrophone();
        ScriptedPermissionPlugin.Answer("PERMISSION_DENIED");
        // Both answers were queued above and arrive in this one step, in the order they were
        // given. The checks wrote their lines at once.
        _host.Step();

        // Each entry begins with its own line break, so the text starts with one as well.
        Assert.Equal("\nCheck permission: Storage: YES\nCheck permission: Microphone: NO"
            + "\nPermission granted: Camera: NEVER ASK AGAIN\nPermission granted: Microphone: NO", text.Content);
    }

    [Fact]
    public void The_iPhone_and_the_fallback_grant_every_check_and_answer_at_once()
    {
        foreach (IRuntimePermission permission in (IRuntimePermission[])[new IOSRuntimePermission(), new EditorRuntimePermission()])
        {
            var answers = new List<(PermissionTypes, PermissionStatus)>();

            Assert.True(permission.IsPermissionGranted(PermissionTypes.Microphone));
            // Called without the facade, these implementations run the callback before returning,
            // so no host step is needed.
            permission.RequestPermission(PermissionTypes.Microphone, (type, status) => answers.Add((type, status)));

            Assert.Equal([(PermissionTypes.Microphone, PermissionStatus.Granted)], answers);
        }
    }
}
