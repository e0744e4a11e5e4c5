/*
 * Builds a headless 60 Hz scene in which a test places buttons and drives them with a scripted
 * pointer. The constructor starts the host before it creates any object and installs the pointer
 * as the engine-wide input source. The pointer helpers change the pointer and then step a frame,
 * so the result can be read as soon as they return. The scene must be disposed, because it holds
 * the host and switches static console output off.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.Service;
using Kovarin.UI;

namespace Velquar.Tests.UI;

/// <summary>
/// A canvas with an event system, an audio service and scripted pointer input. Buttons made here record their
/// events in <see cref="Log"/>; their press sound is "down" and their click sound "tap".
/// </summary>
internal sealed class ButtonScene : IDisposable
{
    private readonly HeadlessHost _host;

    public ButtonScene()
    {
        _host = new HeadlessHost(1f / 60f, capDelta: false);
        Pointer = new ScriptedInput();
        Input.Source = Pointer;
        Debug.ConsoleEnabled = false;
        new GameObject("events").AddComponent<EventSystem>();
        Audio = new GameObject("audio").AddComponent<AudioService>(a =>
        {
            // The slots match the sound types that Button assigns, and the clip names are what
            // Sounds looks for in the emitter names.
            a._audioClips.UIError = new AudioClip("down", 0.2f);
            a._audioClips.ButtonTap = new AudioClip("tap", 0.2f);
        });
        Canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>();
    }

    public ScriptedInput Pointer { get; }

    public AudioService Audio { get; }

    public Canvas Canvas { get; }

    public List<string> Log { get; } = new();

    public static AnimatorController ButtonController()
    {
        var controller = new AnimatorController("button")
            .AddBool("IsVisible").AddBool("IsDisabled").AddBool("IsToggled").AddBool("IsPressed").AddBool("IsHovered");
        // One state and no transitions: the parameters only hold values that a test can read back.
        controller.BaseLayer.AddState("Idle");
        return controller;
    }

    /// <summary>A button whose lower-left corner is at (<paramref name="x"/>, <paramref name="y"/>) on the screen.</summary>
    public KovarinButton Button(string name, float x, float y, float width, float height,
        Action<KovarinButton>? configure = null, Component? parent = null, bool withController = true)
    {
        var go = GameObject.Create<RectTransform>(name, (parent ?? Canvas).Transform);
        var rt = (RectTransform)go.Transform;
        // With anchors and pivot at zero, the position is the offset between the lower-left
        // corners of parent and button, so it equals screen coordinates only if the parent starts
        // at the screen's corner.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        go.AddComponent<Animator>(a => a.Controller = withController ? ButtonController() : null);
        return go.AddComponent<KovarinButton>(b =>
        {
            b.SFX_Down = SFXType.UIError;
            b.SFX_Up = SFXType.ButtonTap;
            b.OnDown.AddListener(() => Log.Add(name + ":down"));
            b.OnUp.AddListener(() => Log.Add(name + ":up"));
            b.OnToggle.AddListener(on => Log.Add(name + ":toggle-" + (on ? "on" : "off")));
            b.OnDragBegin = _ => Log.Add(name + ":drag-begin");
            b.OnDragEnd = _ => Log.Add(name + ":drag-end");
            // Runs last, so a test can override anything set above, such as the press sound.
            configure?.Invoke(b);
        });
    }

    /// <summary>Sounds started so far whose emitter still exists, by clip name.</summary>
    public int Sounds(string clip) =>
        Enumerable.Range(0, Audio.Transform.ChildCount)
            .Select(Audio.Transform.GetChild)
            .Count(c => c.GameObject.Name == "SoundEmitter_" + clip && !c.GameObject.IsDestroyed);

    public void Step(int frames = 1) => _host.StepFrames(frames);

    public void MoveTo(float x, float y)
    {
        Pointer.MoveTo(new Vector2(x, y));
        Step();
    }

    public void Press(float x, float y)
    {
        Pointer.MoveTo(new Vector2(x, y));
        // The move and the press fall in the same frame, so the press lands at the new position.
        Pointer.Press();
        Step();
    }

    public void Release()
    {
        Pointer.Release();
        Step();
    }

    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    public void Dispose()
    {
        _host.Dispose();
        Debug.ConsoleEnabled = true;
    }
}
