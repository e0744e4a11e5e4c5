namespace Engine.UI;

/// <summary>
/// A string drawn in the rectangle. It is laid out here (line breaks, alignment, truncation) with
/// <see cref="Metrics"/>, and handed to the renderer as text runs, one per line; its mesh stays empty.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private readonly List<TextLine> _lines = new();
    private string _content = string.Empty;
    private int _fontSize = 14;
    private object? _font;
    private IFontMetrics? _metrics;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;

    // What the cached lines were laid out for.
    private bool _laidOut;
    private string _laidContent = string.Empty;
    private float _laidWidth;
    private bool _laidWrap;
    private int _laidSize;
    private IFontMetrics? _laidMetrics;

    // The lines in screen space as last handed to the draw list, and what they were made from.
    private TextRun[] _runs = [];
    private int _runCount;
    private int _runsMesh = -1;
    private int _runsWorld = -1;
    private float _runsAlpha = float.NaN;
    private IFontMetrics? _runsMetrics;

    public string Content
    {
        get => _content;
        set => Set(ref _content, value ?? string.Empty);
    }

    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(0, value));
    }

    /// <summary>The font the renderer draws with (opaque to the UI).</summary>
    public object? Font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The measure used for layout; <see cref="FontMetrics.Default"/> when null.</summary>
    public IFontMetrics? Metrics
    {
        get => _metrics;
        set
        {
            if (ReferenceEquals(_metrics, value)) return;
            _metrics = value;
            SetVerticesDirty();
        }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public float LineHeight => ActiveMetrics.GetLineHeight(_fontSize) * _lineSpacing;

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var metrics = ActiveMetrics;
            float widest = 0f, width = 0f;
            foreach (char c in _content)
            {
                if (c == '\n')
                {
                    widest = MathF.Max(widest, width);
                    width = 0f;
                }
                else width += metrics.GetAdvance(c, _fontSize);
            }
            return MathF.Max(widest, width);
        }
    }

    /// <summary>The height of every line, wrapped at the current width.</summary>
    public float PreferredHeight => Layout().Count * LineHeight;

    /// <summary>The lines for the current content and width.</summary>
    public IReadOnlyList<TextLine> Lines => Layout();

    /// <summary>The number of lines drawn (those that fit when the height truncates).</summary>
    public int VisibleLineCount
    {
        get
        {
            int count = Layout().Count;
            if (_verticalOverflow == VerticalWrapMode.Overflow || count == 0) return count;
            float height = RectTransform?.Rect.height ?? 0f;
            float lineHeight = LineHeight;
            return lineHeight <= 0f ? count : Math.Min(count, (int)MathF.Floor(height / lineHeight + 1e-4f));
        }
    }

    /// <summary>The top-left corner of line <paramref name="index"/> in the rectangle's space.</summary>
    public Vector2 LineOrigin(int index) => LineOrigin(Layout(), index, RectTransform?.Rect ?? Rect.Zero, LineHeight, VisibleLineCount);

    private Vector2 LineOrigin(List<TextLine> lines, int index, Rect r, float lineHeight, int visible)
    {
        float total = visible * lineHeight;
        int column = (int)_alignment % 3;
        int row = (int)_alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.height - total) * 0.5f,
            _ => r.YMin + total,
        };
        float width = lines[index].Width;
        float x = column switch
        {
            0 => r.XMin,
            1 => r.XMin + (r.width - width) * 0.5f,
            _ => r.XMax - width,
        };
        return new Vector2(x, top - index * lineHeight);
    }

    /// <summary>
    /// The visible lines in screen space with the alpha applied, as the draw list takes them. Kept between frames and
    /// worked out again only when the text was rebuilt, its world matrix changed or the alpha did.
    /// </summary>
    internal ReadOnlySpan<TextRun> WorldRuns(float alpha)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        int worldVersion = Transform.WorldVersion;
        var metrics = ActiveMetrics;
        if (_runsMesh == MeshVersion && _runsWorld == worldVersion && _runsAlpha.Equals(alpha)
            && ReferenceEquals(_runsMetrics, metrics))
        {
            return _runs.AsSpan(0, _runCount);
        }
        _runsMesh = MeshVersion;
        _runsWorld = worldVersion;
        _runsAlpha = alpha;
        _runsMetrics = metrics;
        _runCount = 0;
        int visible = VisibleLineCount;
        if (visible == 0) return [];
        var lines = Layout();
        if (_runs.Length < visible) _runs = new TextRun[visible];
        Rect rect = RectTransform?.Rect ?? Rect.Zero;
        // The text is drawn upright at the canvas scale; rotation is not applied to runs.
        float scale = ((Vector3)m.GetColumn(1)).Magnitude();
        Color color = Color;
        color.a *= alpha;
        float lineHeight = LineHeight;
        for (int i = 0; i < visible; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            Vector3 p = m.MultiplyPoint3x4(LineOrigin(lines, i, rect, lineHeight, visible));
            _runs[_runCount++] = new TextRun(line.Text, new Vector2(p.x, p.y), new Vector2(line.Width * scale, lineHeight * scale),
                FontSize * scale, color);
        }
        return _runs.AsSpan(0, _runCount);
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper) => vertexHelper.Clear();

    private IFontMetrics ActiveMetrics => _metrics ?? FontMetrics.Default;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }

    private List<TextLine> Layout()
    {
        var metrics = ActiveMetrics;
        bool wrap = _horizontalOverflow == HorizontalWrapMode.Wrap;
        float width = wrap ? RectTransform?.Rect.width ?? 0f : float.PositiveInfinity;
        if (_laidOut && ReferenceEquals(_laidContent, _content) && _laidWidth.Equals(width) && _laidWrap == wrap
            && _laidSize == _fontSize && ReferenceEquals(_laidMetrics, metrics))
        {
            return _lines;
        }
        _laidOut = true;
        _laidContent = _content;
        _laidWidth = width;
        _laidWrap = wrap;
        _laidSize = _fontSize;
        _laidMetrics = metrics;
        BreakLines(metrics, width);
        return _lines;
    }

    private void BreakLines(IFontMetrics metrics, float maxWidth)
    {
        _lines.Clear();
        string s = _content;
        if (s.Length == 0) return;
        int lineStart = 0;
        int lastSpace = -1;
        float width = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                Emit(s, lineStart, i, metrics);
                lineStart = i + 1;
                lastSpace = -1;
                width = 0f;
                continue;
            }
            float advance = metrics.GetAdvance(c, _fontSize);
            if (c != ' ' && i > lineStart && width + advance > maxWidth)
            {
                if (lastSpace >= lineStart)
                {
                    Emit(s, lineStart, lastSpace, metrics);
                    lineStart = lastSpace + 1;
                    width = Measure(s, lineStart, i, metrics);
                }
                else
                {
                    // A word longer than the line is broken where it overflows.
                    Emit(s, lineStart, i, metrics);
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            width += advance;
        }
        Emit(s, lineStart, s.Length, metrics);
    }

    private void Emit(string s, int start, int end, IFontMetrics metrics)
    {
        while (end > start && s[end - 1] == ' ') end--;
        _lines.Add(new TextLine(s.Substring(start, end - start), Measure(s, start, end, metrics)));
    }

    private float Measure(string s, int start, int end, IFontMetrics metrics)
    {
        float width = 0f;
        for (int i = start; i < end; i++) width += metrics.GetAdvance(s[i], _fontSize);
        return width;
    }
}
