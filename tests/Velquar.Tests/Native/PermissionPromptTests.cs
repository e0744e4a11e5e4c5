/*
 * Tests the permission prompt as a built panel on a canvas, with a scripted plug-in playing the
 * system's side. Setup chooses the permission and the completion callback, RequestPermission sends
 * the request, and an answer takes effect when the host steps a frame. The prompt can also
 * complete without an answer, by finding the permission granted when the app regains focus or
 * resumes from a pause. Both routes may fire for one grant, so the tests count completions instead
 * of only noting that one happened.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin.Native;
using Kovarin.Scenes;
using Platform.Native;
using static Kovarin.Native.NativePermission;

namespace Velquar.Tests.Native;

/// <summary>The permission prompt as the screen flow hosts it: its panel, its buttons, and each answer the player can get.</summary>
public sealed class PermissionPromptTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PermissionPromptController _prompt;
    private int _completed;

    public PermissionPromptTests()
    {
        ScriptedPermissionPlugin.Install();
        var canvas = GameObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        _prompt = PermissionPromptView.Build(canvas.Transform);
        _prompt.GameObject.SetActive(true);
        // The panel is activated and given one frame before any test sets it up.
        _host.Step();
    }

    public void Dispose()
    {
        NativePlatform.RegisterAll();
        _host.Dispose();
    }

    /// <summary>
    /// Looks the part up by name under the prompt; a missing part fails the test at once with a
    /// null reference.
    /// </summary>
    private GameObject Part(string name) => _prompt.Transform.Find(name)!.GameObject;

    private string Body => Part(PermissionPromptView.BodyName).GetComponent<Text>()!.Content;

    /// <summary>
    /// The callback only counts, so that completing twice can be told from completing once.
    /// </summary>
    private void SetUp(PermissionTypes type) => _prompt.Setup(type, () => _completed++);

    [Fact]
    public void The_prompt_shows_each_permission_the_start_up_road_asks_for()
    {
        foreach (var type in (PermissionTypes[])[PermissionTypes.Location, PermissionTypes.ReadStorage, PermissionTypes.Camera, PermissionTypes.Bluetooth])
        {
            // The same prompt is set up again for each type, so every pass must replace the text
            // and icon and leave OK as the only button.
            SetUp(type);
            Assert.Equal(PermissionPromptView.Display()[type].Body, Body);
            Assert.NotNull(Part(PermissionPromptView.IconName).GetComponent<Image>()!.Sprite);
            Assert.True(Part(PermissionPromptView.OkayName).ActiveSelf);
            Assert.False(Part(PermissionPromptView.SettingsName).ActiveSelf);
        }
    }

    [Fact]
    public void A_permission_without_a_presentation_is_refused_by_name()
    {
        // The microphone has no entry in the display table, and Setup refuses it with an exception
        // that names the type.
        var e = Assert.Throws<NotImplementedException>(() => SetUp(PermissionTypes.Microphone));
        Assert.Equal("Permission type does not have display mapping: Microphone", e.Message);
    }

    [Fact]
    public void A_grant_completes_once_though_the_focus_also_comes_back_with_it()
    {
        SetUp(PermissionTypes.Camera);
        _prompt.RequestPermission();
        // The grant is visible to a check as well as being sent as the answer, so the return of
        // focus could complete the prompt a second time.
        ScriptedPermissionPlugin.Granted.Add("android.permission.CAMERA");
        ScriptedPermissionPlugin.Answer("PERMISSION_GRANTED");
        _host.Step();
        _host.SetFocus(false);
        _host.SetFocus(true);

        Assert.Equal(1, _completed);
        Assert.False(_prompt.IsRequesting);
    }

    [Fact]
    public void A_refusal_leaves_OK_to_ask_again()
    {
        SetUp(PermissionTypes.Bluetooth);
        _prompt.RequestPermission();
        ScriptedPermissionPlugin.Answer("PERMISSION_DENIED");
        _host.Step();

        Assert.Equal(0, _completed);
        Assert.False(_prompt.IsUnavailable);
        Assert.True(Part(PermissionPromptView.OkayName).ActiveSelf);
        // The denial has closed the first request, so OK sends another and the plug-in has now
        // seen two.
        _prompt.RequestPermission();
        Assert.Equal(2, ScriptedPermissionPlugin.Requests.Count);
    }

    [Fact]
    public void A_refusal_for_good_shows_the_refused_text_and_the_settings_button_only()
    {
        const string grantResult = "PERMISSION_SUPPRESSED";
        SetUp(PermissionTypes.Camera);
        _prompt.RequestPermission();
        ScriptedPermissionPlugin.Answer(grantResult);
        _host.Step();

        Assert.True(_prompt.IsUnavailable);
        // A suppressed permission cannot be asked for again, so the text changes to the refused
        // one and the settings button takes the place of OK.
        Assert.Equal(PermissionPromptView.Display()[PermissionTypes.Camera].Denied, Body);
        Assert.False(Part(PermissionPromptView.OkayName).ActiveSelf);
        Assert.True(Part(PermissionPromptView.SettingsName).ActiveSelf);
        Assert.Equal(0, _completed);
    }

    [Fact]
    public void OK_pressed_twice_before_the_answer_sends_one_request()
    {
        SetUp(PermissionTypes.Location);
        _prompt.RequestPermission();
        // The first request is still open, so the second press is ignored.
        _prompt.RequestPermission();

        Assert.Single(ScriptedPermissionPlugin.Requests);
        Assert.True(_prompt.IsRequesting);
    }

    [Fact]
    public void Coming_back_from_the_settings_with_the_permission_granted_completes_the_prompt()
    {
        SetUp(PermissionTypes.Camera);
        _prompt.RequestPermission();
        ScriptedPermissionPlugin.Answer("PERMISSION_SUPPRESSED");
        _host.Step();
        // The first trip to the settings changes nothing, and returning without the grant must not
        // complete the prompt.
        _host.SetPaused(true);
        _host.SetPaused(false);
        Assert.Equal(0, _completed);

        ScriptedPermissionPlugin.Granted.Add("android.permission.CAMERA");
        _host.SetPaused(true);
        _host.SetPaused(false);
        // Focus comes back after the resume has already found the grant; the count must still be
        // one.
        _host.SetFocus(false);
        _host.SetFocus(true);

        Assert.Equal(1, _completed);
    }

    [Fact]
    public void An_answer_naming_another_permission_keeps_the_request_open_until_the_focus_brings_the_grant()
    {
        SetUp(PermissionTypes.Camera);
        _prompt.RequestPermission();
        // The answer is for a permission nobody here asked for, so the prompt never hears of it
        // and goes on waiting.
        ScriptedPermissionPlugin.Answer("PERMISSION_GRANTED", permission: "android.permission.SEND_SMS");
        _host.StepFrames(2);
        // Pressing OK again sends nothing, because the prompt still takes its first request to be
        // open.
        _prompt.RequestPermission();

        Assert.True(_prompt.IsRequesting);
        Assert.Single(ScriptedPermissionPlugin.Requests);
        ScriptedPermissionPlugin.Granted.Add("android.permission.CAMERA");
        // Regaining focus makes the prompt check the permission itself, which gets it out of the
        // wait without any answer.
        _host.SetFocus(false);
        _host.SetFocus(true);
        Assert.Equal(1, _completed);
    }
}
