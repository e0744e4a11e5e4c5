/*
 * Covers text layout, the text commands of a UIDrawList, the shipped font's metrics and the memory
 * use of a steady frame. Layout tests use fixed-width metrics so that line breaks and positions
 * can be worked out by hand. Text.Lines gives the broken lines directly, while a draw list must be
 * rebuilt with Build before its commands show a change. A ContentSizeFitter instead needs a host
 * step before its result can be read.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextAndFrameTests
{
    // Every character 10 px wide at size 20; lines 24 px apart.
    private static readonly FixedWidthFontMetrics Fixed = new() { AdvanceEm = 0.5f, LineHeightEm = 1.2f };

    /// <summary>
    /// "hello world" is 11 characters, 110 px: it fits a width of exactly 110 and breaks at 109. A
    /// word wider than the rectangle is cut at the last character that fits, four of them in 40 px.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100f, HorizontalWrapMode.Wrap, new[] { "hello", "world" })]
    [InlineData("hello world", 109f, HorizontalWrapMode.Wrap, new[] { "hello", "world" })]
    [InlineData("hello world", 110f, HorizontalWrapMode.Wrap, new[] { "hello world" })]
    [InlineData("abcdefghij", 40f, HorizontalWrapMode.Wrap, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one\ntwo three", 1000f, HorizontalWrapMode.Wrap, new[] { "one", "two three" })]
    [InlineData("hello world", 50f, HorizontalWrapMode.Overflow, new[] { "hello world" })]
    public void Lines_break_at_spaces_new_lines_and_inside_long_words(string content, float width, HorizontalWrapMode wrap, string[] lines)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var text = Ui.Graphic<Text>(Ui.Canvas(), "label", 0f, 0f, width, 500f, t =>
        {
            t.Metrics = Fixed;
            t.FontSize = 20;
            t.HorizontalOverflow = wrap;
            t.Content = content;
        });

        Assert.Equal(lines, text.Lines.Select(l => l.Text));
        // The space at which a line breaks belongs to neither line, so "hello" measures 50 px and
        // not 60.
        Assert.Equal(lines.Select(l => l.Length * 10f), text.Lines.Select(l => l.Width));
    }

    [Fact]
    public void Text_runs_are_aligned_and_truncated_to_the_rectangle()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        Ui.Graphic<Text>(Ui.Canvas(), "label", 100f, 100f, 100f, 50f, t =>
        {
            t.Metrics = Fixed;
            t.FontSize = 20;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = Color.Yellow;
            t.Content = "abcdef ghijklmn opq"; // three lines; two fit in 50 px
        });
        var list = new UIDrawList();

        list.Build();

        var runs = list.Commands.ToArray();
        Assert.All(runs, r => Assert.Equal(UIDrawCommandKind.Text, r.Kind));
        // The first two words together need 150 px and the last two 120 px, both more than the 100
        // available, so there are three lines. The third would end at 72 px, past the height of
        // 50, and yields no command.
        Assert.Equal(new[] { "abcdef", "ghijklmn" }, runs.Select(r => r.Text));
        // Two lines of 24 px centred in 50 px: the first line's top is 1 px below the top edge.
        Ui.AssertNear(new Vector2(120f, 149f), runs[0].Position);
        // A run's position is its top-left corner. Eight characters take 80 px, leaving 10 on
        // either side of the 100 px box, and the top is one line of 24 px below 149.
        Ui.AssertNear(new Vector2(110f, 125f), runs[1].Position);
        Ui.AssertNear(new Vector2(80f, 24f), runs[1].Size);
        Assert.Equal(20f, runs[0].FontSize);
        Assert.Equal(new Color32(255, 255, 0, 255), runs[0].Color);
    }

    [Fact]
    public void Kept_text_runs_follow_a_move_above_them_a_fade_a_resize_and_new_content()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var panel = Ui.Box(Ui.Canvas(), "panel", 100f, 100f, 300f, 100f);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var text = Ui.Graphic<Text>(panel, "label", 0f, 0f, 200f, 100f, t =>
        {
            t.Metrics = Fixed;
            t.FontSize = 20;
            t.Content = "abcdef ghij";
        });
        // The same list is built repeatedly on purpose: what it keeps from an earlier build must
        // not hide a later change.
        var list = new UIDrawList();
        list.Build();
        Assert.Equal("abcdef ghij", Assert.Single(list.Commands.ToArray()).Text);
        Vector2 first = list.Commands[0].Position;

        // Both changes are made on the panel, not on the text, so the run must pick up position
        // and opacity from above it.
        panel.AnchoredPosition += new Vector2(30f, 0f);
        group.Alpha = 0.5f;
        list.Build();
        Ui.AssertNear(first + new Vector2(30f, 0f), list.Commands[0].Position);
        // Half of 255 is 127.5, which rounds up to 128.
        Assert.Equal(128, list.Commands[0].Color.a);

        // 60 px holds "abcdef" exactly but not the whole 110 px line, so one command becomes two.
        text.RectTransform!.SizeDelta = new Vector2(60f, 100f);
        list.Build();
        Assert.Equal(new[] { "abcdef", "ghij" }, list.Commands.ToArray().Select(c => c.Text));

        text.Content = "xy";
        list.Build();
        Assert.Equal("xy", Assert.Single(list.Commands.ToArray()).Text);
    }

    [Fact]
    public void A_fitted_line_has_its_size_in_the_next_frame()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var content = Ui.Rect(Ui.Canvas(), "content", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 0f));
        var line = Ui.Rect(content, "line", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(-1080f, 0f)); // 200 wide
        var text = line.GameObject.AddComponent<Text>(t =>
        {
            t.Metrics = Fixed;
            t.FontSize = 20;
        });
        line.GameObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // This frame settles the fitter while the text is still empty, which leaves the line with
        // a height of 0.
        host.Step();

        text.Content = "a line that wraps onto three lines of text";
        // New content alone does not resize the rectangle; the fitter does so in the step that
        // follows.
        Assert.Equal(0f, line.Rect.height);
        host.Step();

        Assert.Equal(3, text.Lines.Count);
        // At 20 characters a line the text breaks after "wraps" and after "of", giving three lines
        // of 24 px.
        Assert.Equal(72f, line.Rect.height);
    }

    [Fact]
    public void The_default_metrics_read_the_font_shipped_in_the_streaming_assets()
    {
        Assert.Equal(Path.Combine(Application.StreamingAssetsPath, "Fonts", "DejaVuSans.ttf"), FontMetrics.DefaultFontPath);
        var metrics = TrueTypeFontMetrics.TryLoad(FontMetrics.DefaultFontPath)!;

        // DejaVu Sans: 2048 units per em; 'i' is 569 units wide, 'W' 2025, the space 651.
        Assert.Equal(569f / 2048f * 100f, metrics.GetAdvance('i', 100f), 3);
        Assert.Equal(2025f / 2048f * 100f, metrics.GetAdvance('W', 100f), 3);
        Assert.Equal(651f / 2048f * 100f, metrics.GetAdvance(' ', 100f), 3);
        // A character outside ASCII must have an advance too; only its being positive is checked.
        Assert.True(metrics.GetAdvance('ñ', 100f) > 0f);
        Assert.InRange(metrics.GetLineHeight(100f), 110f, 125f);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var pointer = new ScriptedInput();
        Input.Source = pointer;
        new GameObject("events").AddComponent<EventSystem>();
        var canvas = Ui.Canvas(scaler: s => s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize);
        var panel = Ui.Graphic<Image>(canvas, "panel", 0f, 0f, 300f, 200f, i =>
        {
            i.Sprite = new Sprite("frame", new TestTexture(64, 64), new Rect(0f, 0f, 64f, 64f), new Vector2(0.5f, 0.5f), new Vector4(8f, 8f, 8f, 8f));
            i.Type = ImageType.Sliced;
        });
        panel.GameObject.AddComponent<RectMask2D>();
        panel.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.9f);
        var label = Ui.Graphic<Text>(panel, "label", 10f, 10f, 200f, 100f, t => t.Content = "Ready to race");
        label.GameObject.AddComponent<TintBottomEffect>();
        var button = Ui.Graphic<NonDrawingGraphic>(panel, "button", 10f, 120f, 100f, 40f);
        button.GameObject.AddComponent<PointerRecorder>();
        var list = new UIDrawList();
        pointer.MoveTo(new Vector2(30f, 140f));
        // Warm-up frames: first-use work such as compiling methods and growing buffers allocates,
        // and has to be over before the count starts.
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            list.Build();
        }

        // The counter covers the current thread only, so allocations on other threads would not
        // show here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            list.Build();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Checked after the measurement because ToArray and Select allocate. It also shows that
        // the frames really drew something, and that the button's graphic produced no command.
        Assert.Equal(new[] { "panel", "label" }, list.Commands.ToArray().Select(c => c.Source.Name));
    }
}
