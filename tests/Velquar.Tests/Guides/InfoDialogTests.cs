/*
 * Tests the info screen's reader on a hand-built layout, with a scripted pointer for input and a
 * recording opener in place of the browser. `Build` lays out the viewport, texts and bar and joins
 * reader and controller; a test then chooses a dialog, lets about a second pass so that the text
 * settles, and moves the pointer frame by frame. The expected distances follow from the heights
 * given to `Build`: a text can travel its height less a kept tail of 250 units. Input source and
 * URL opener are static, so the constructor sets them and `Dispose` puts them back.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.UI;

namespace Velquar.Tests.Guides;

/// <summary>The info screen's reader: when it lets the text scroll, how far, the bar beside it, the licence's platform line and the links.</summary>
public sealed class InfoDialogTests : IDisposable
{
    /// <summary>
    /// Sixty frames a second with uncapped frame time, so the numbers of frames in the drags below
    /// convert directly into seconds.
    /// </summary>
    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false);
    private readonly ScriptedInput _pointer = new();
    private readonly RecordingOpener _opener = new();
    private InfoDialogScrollView _reader = null!;
    private InfoDialogController _controller = null!;
    private KovarinScrollbar _bar = null!;
    private Text _platformLine = null!;

    public InfoDialogTests()
    {
        Input.Source = _pointer;
        Application.UrlOpener = _opener;
        // Presses, drags and the wheel reach the interface through an event system, so one must
        // exist before any pointer test runs.
        new GameObject("events").AddComponent<EventSystem>();
    }

    public void Dispose()
    {
        // Both are static and would otherwise carry this test's pointer and opener into the next
        // one.
        Input.Source = null;
        Application.UrlOpener = NoUrlOpener.Instance;
        _host.Dispose();
    }

    /// <summary>
    /// Keeps each address it is handed and reports success, so a test can check what would have
    /// been opened without starting a browser.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // Anchors and pivot are set before size and position, because both of those are measured
        // relative to them.
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A 600-unit viewport at (100, 100) with three texts of the given heights hung from its top, and a bar to its right.</summary>
    private void Build(float eulaHeight = 1250f, float privacyHeight = 900f, float helpHeight = 250f, DevicePlatform platform = DevicePlatform.Desktop)
    {
        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        var viewport = Rect(canvas.Transform, "viewport", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(500f, 600f));
        // The top left corner in anchor terms. Paired with `Vector2.One` as the upper anchor it
        // gives a rectangle that spans its parent's width along the top edge.
        var top = new Vector2(0f, 1f);
        (RectTransform, RectTransform) Text(string name, float height)
        {
            // The panel fills the viewport, its size being zero beyond its anchors, and starts
            // hidden. The text inside hangs from the top by its own top edge, so a positive y
            // moves it up, which is what scrolling down through it means.
            var panel = Rect(viewport, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            panel.GameObject.SetActive(false);
            return (panel, Rect(panel, name + "Text", top, Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, height)));
        }
        // The bar covers x 620 to 660 and y 100 to 700, clear of the viewport, which ends at x
        // 600. A pointer position therefore hits one or the other, not both.
        var track = Rect(canvas.Transform, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(620f, 100f), new Vector2(40f, 600f));
        track.GameObject.AddComponent<NonDrawingGraphic>();
        var handle = Rect(track, "handle", top, top, top, Vector2.Zero, new Vector2(40f, 100f));
        _bar = track.GameObject.AddComponent<KovarinScrollbar>(b => b.Handle = handle);
        var readerObject = new GameObject("reader", canvas.Transform);
        _reader = readerObject.AddComponent<InfoDialogScrollView>(r =>
        {
            r.scrollbar = _bar;
            r.Viewport = viewport;
            r.Platform = platform;
            (r.eulaTr, r.eulaTextTr) = Text("eula", eulaHeight);
            (r.privacyTr, r.privacyTextTr) = Text("privacy", privacyHeight);
            (r.helpTr, r.helpTextTr) = Text("help", helpHeight);
        });
        // The reader gets no reference to the platform text, so it has to reach it through the
        // objects below `eulaTextTr`. Keep the names and the nesting as they are.
        var head = Rect(_reader.eulaTextTr!, "text-body-0", top, Vector2.One, top, Vector2.Zero, new Vector2(0f, 100f));
        _platformLine = Rect(head, "Platform", Vector2.Zero, Vector2.One, top, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Text>();
        _controller = canvas.AddComponent<InfoDialogController>(c => c.Reader = _reader);
        _host.Step();
    }

    /// <summary>
    /// How far a dialog's text has been moved up from its starting place at 0; any value other than
    /// the first two reads the help text.
    /// </summary>
    private float ContentY(InfoDialog dialog) => dialog switch
    {
        InfoDialog.EULA => _reader.eulaTextTr!.AnchoredPosition.y,
        InfoDialog.PrivacyStatement => _reader.privacyTextTr!.AnchoredPosition.y,
        _ => _reader.helpTextTr!.AnchoredPosition.y,
    };

    /// <summary>Presses in the viewport and drags up by <paramref name="perFrame"/> for <paramref name="frames"/> frames, then lets go.</summary>
    private void Drag(float perFrame, int frames)
    {
        // Inside the viewport, which runs from (100, 100) to (600, 700). Only the press has to
        // land there: the longer drags carry on well outside it.
        var at = new Vector2(300f, 300f);
        _pointer.MoveTo(at);
        _pointer.Press();
        _host.Step();
        for (int i = 0; i < frames; i++)
        {
            at.y += perFrame;
            _pointer.MoveTo(at);
            _host.Step();
        }
        _pointer.Release();
        _host.Step();
    }

    [Fact]
    public void A_drag_scrolls_only_once_the_text_has_settled_and_stops_at_both_ends_with_the_bar_at_0_and_1()
    {
        Build();
        _controller.SetDialog(InfoDialog.EULA);
        _host.Step();

        // Begins a frame after the dialog is chosen and lasts twelve frames, about 0.2 s, so it is
        // over before the text has settled and must leave it where it was.
        Drag(40f, 10);
        Assert.Equal(0f, ContentY(InfoDialog.EULA));
        Assert.False(_reader.isReading);

        _host.RunFor(1f);
        Assert.True(_reader.isReading);
        // The height of 1250 less the kept tail of 250.
        Assert.Equal(1000f, _reader.endY);
        // One scroll step every other frame, half the last frame's movement.
        Drag(40f, 10);
        // Ten frames of 40 give five steps of 20, so 100 units, and 100 of 1000 puts the bar at
        // 0.1.
        Assert.Equal(100f, ContentY(InfoDialog.EULA), 3);
        Assert.Equal(0.1f, _bar.Value, 3);
        Assert.Equal(0f, _reader.scrollMoveY);

        // Ten steps of 200 would reach 2000, twice the distance there is, so the text must be held
        // at 1000. The drag back is as long and must stop at 0.
        Drag(400f, 20);
        Assert.Equal(1000f, ContentY(InfoDialog.EULA));
        Assert.Equal(1f, _bar.Value);

        Drag(-400f, 20);
        Assert.Equal(0f, ContentY(InfoDialog.EULA));
        Assert.Equal(0f, _bar.Value);
    }

    [Fact]
    public void A_text_no_taller_than_the_kept_tail_does_not_scroll_and_its_bar_stays_at_the_top_instead_of_dividing_by_zero()
    {
        // The height equals the kept tail, so the distance to scroll is 0 and a plain position
        // over distance would be 0 / 0, which is NaN.
        Build(helpHeight: 250f);
        _controller.SetDialog(InfoDialog.Help);
        _host.RunFor(1.1f);

        Drag(300f, 10);
        _pointer.Scroll(-3f);
        _host.Step();

        Assert.Equal(0f, ContentY(InfoDialog.Help));
        Assert.Equal(0f, _bar.Value);
        Assert.False(float.IsNaN(_bar.Value));
    }

    [Fact]
    public void The_wheel_over_the_text_and_the_scroll_bar_move_the_text_and_keep_each_other_in_step()
    {
        Build();
        _controller.SetDialog(InfoDialog.PrivacyStatement);
        _host.RunFor(1.1f);

        _pointer.MoveTo(new Vector2(300f, 300f));
        // A negative wheel value moves on through the text, one `WheelStep` per unit. The distance
        // the bar's value is measured against is 900 less 250, so 650.
        _pointer.Scroll(-2f);
        _host.Step();
        Assert.Equal(2f * InfoDialogScrollView.WheelStep, ContentY(InfoDialog.PrivacyStatement));
        Assert.Equal(2f * InfoDialogScrollView.WheelStep / 650f, _bar.Value, 3);

        // Outside the text the wheel does nothing.
        _pointer.MoveTo(new Vector2(900f, 300f));
        _pointer.Scroll(-2f);
        _host.Step();
        Assert.Equal(2f * InfoDialogScrollView.WheelStep, ContentY(InfoDialog.PrivacyStatement));

        // A press at the bar's bottom end takes the text to its end.
        _pointer.MoveTo(new Vector2(640f, 101f));
        _pointer.Press();
        _host.Step();
        _pointer.Release();
        _host.Step();
        Assert.Equal(1f, _bar.Value);
        Assert.Equal(650f, ContentY(InfoDialog.PrivacyStatement));
    }

    [Theory]
    [InlineData(DevicePlatform.Desktop, "Platform: Unknown\n Platform Provider: Unknown\n", InfoDialogScrollView.TOUCHTYPE.PC)]
    [InlineData(DevicePlatform.WindowsEditor, "Platform: Windows App\n Platform Provider: Microsoft, Inc.\n", InfoDialogScrollView.TOUCHTYPE.PC)]
    [InlineData(DevicePlatform.Android, "Platform: Google Play\n Platform Provider: Google, Inc.\n", InfoDialogScrollView.TOUCHTYPE.phone)]
    [InlineData(DevicePlatform.IPhone, "Platform: Apple App Store\n Platform Provider: Apple, Inc.\n", InfoDialogScrollView.TOUCHTYPE.phone)]
    public void The_licence_carries_its_platform_line_and_the_privacy_statement_leaves_it_alone(DevicePlatform platform, string line,
        InfoDialogScrollView.TOUCHTYPE touch)
    {
        // Capturing starts before the screen is built, so a message logged at any stage of the
        // set-up is seen too.
        using var log = new LogCapture();
        Build(platform: platform);
        // The privacy statement comes first, while the platform line is still empty; after the
        // licence the line would be filled and would show nothing about the privacy statement.
        _controller.SetDialog(InfoDialog.PrivacyStatement);
        _host.RunFor(1.1f);
        Assert.Equal("", _platformLine.Content);

        _controller.SetDialog(InfoDialog.EULA);
        _host.RunFor(1.1f);

        Assert.Equal(line, _platformLine.Content);
        Assert.Equal(touch, _reader.touchType);
        // The message is expected for the desktop case and must be absent for the three platforms
        // that have a line of their own.
        Assert.Equal(platform == DevicePlatform.Desktop, log.Messages(LogType.Log).Contains("Unknown Platform"));
    }

    [Fact]
    public void Leaving_the_screen_hides_every_text_the_next_dialog_shows_only_its_own_and_an_unknown_dialog_throws()
    {
        Build();
        _controller.SetDialog(InfoDialog.EULA);
        _host.RunFor(1.1f);
        Assert.True(_reader.eulaTr!.GameObject.ActiveSelf);

        // Disabling the controller takes effect at once: the checks that follow run without a
        // frame in between.
        _controller.Enabled = false;
        Assert.False(_reader.isReading);
        Assert.All(new[] { _reader.eulaTr, _reader.privacyTr, _reader.helpTr }, p => Assert.False(p!.GameObject.ActiveSelf));

        _controller.Enabled = true;
        _controller.SetDialog(InfoDialog.Help);
        _host.Step();
        Assert.True(_reader.helpTr!.GameObject.ActiveSelf);
        Assert.False(_reader.eulaTr.GameObject.ActiveSelf);
        Assert.False(_reader.privacyTr!.GameObject.ActiveSelf);

        // 7 is cast to the enum without being a named dialog; the message has to carry the number.
        var e = Assert.Throws<NotImplementedException>(() => _controller.SetDialog((InfoDialog)7));
        Assert.Equal("Unknown dialog type for title: 7", e.Message);
    }

    [Theory]
    [InlineData(nameof(InfoDialogScrollView.OpenOrlundGenralPrivacyStatement), "/en-us/privacy-statement", "")]
    [InlineData(nameof(InfoDialogScrollView.OpenChoices), "/en-us/privacy-statement", "#anchor-10")]
    [InlineData(nameof(InfoDialogScrollView.OpenContactUs), "/en-us/privacy-statement", "#anchor-Contact-Us-With-Your-Questions")]
    [InlineData(nameof(InfoDialogScrollView.OpenParentAccessForm), "/ParentalAccessForm.pdf", "")]
    [InlineData(nameof(InfoDialogScrollView.OpenContactUs_FAQ), "/us/ContactUs.aspx", "")]
    public void A_link_opens_its_address_in_the_browser(string handler, string path, string anchor)
    {
        Build();
        // Handlers are looked up by name, so each must stay public and without parameters.
        // `Invoke` runs it on the reader as a button would.
        typeof(InfoDialogScrollView).GetMethod(handler)!.Invoke(_reader, null);

        var url = Assert.Single(_opener.Opened);
        Assert.Equal("https", url.Scheme);
        Assert.Equal(path, url.AbsolutePath);
        // `Fragment` includes the leading # and is empty for an address without an anchor.
        Assert.Equal(anchor, url.Fragment);
    }

    [Fact]
    public void A_link_set_to_anything_but_a_web_address_is_not_opened()
    {
        using var log = new LogCapture();
        Build();
        _reader.Links.ThirdParty = "file:///etc/passwd";

        // The refusal shows in two places: nothing reaches the opener, and an error is logged
        // instead of an exception being thrown.
        _reader.OpenThirdParty();

        Assert.Empty(_opener.Opened);
        Assert.Contains(log.Errors, m => m.StartsWith("OpenURL: only http and https", StringComparison.Ordinal));
    }
}
