namespace Engine.UI;

/// <summary>
/// The UI pass: fits root canvases to the screen, runs the layout, walks the canvases in draw order and
/// rebuilds what is out of date. The first root canvas runs it in its late update each frame; the draw list
/// and the event system run it again when they need current state. Everything it keeps is reused.
/// </summary>
internal static class CanvasUpdate
{
    /// <summary>The canvases' late update runs after every other behaviour's.</summary>
    public const int LateOrder = 30000;

    private static readonly List<Canvas> Canvases = new();
    private static readonly List<ContentSizeFitter> Fitters = new();
    private static readonly List<UIGraphicEntry> EntryList = new();
    private static readonly VertexHelper Scratch = new();
    private static long _enableSerial;

    /// <summary>Graphics of the last walk in draw order (parents before children, canvases by sorting order).</summary>
    public static List<UIGraphicEntry> Entries => EntryList;

    public static void Register(Canvas canvas)
    {
        if (Canvases.Contains(canvas)) return;
        canvas.EnableSerial = ++_enableSerial;
        Canvases.Add(canvas);
    }

    public static void Unregister(Canvas canvas) => Canvases.Remove(canvas);

    public static void Register(ContentSizeFitter fitter)
    {
        if (!Fitters.Contains(fitter)) Fitters.Add(fitter);
    }

    public static void Unregister(ContentSizeFitter fitter) => Fitters.Remove(fitter);

    public static void RunOncePerFrame()
    {
        Prune();
        for (int i = 0; i < Canvases.Count; i++)
        {
            if (!Canvases[i].IsRootCanvas) continue;
            // Only the first root canvas runs the pass, once.
            if (Canvases[i].IsActiveAndEnabled) Run();
            return;
        }
    }

    /// <summary>The whole pass: layout, walk, rebuild of meshes and materials.</summary>
    public static void Run()
    {
        UpdateLayout();
        Walk();
        for (int i = 0; i < EntryList.Count; i++)
        {
            var graphic = EntryList[i].Graphic;
            if (graphic.IsDestroyed) continue;
            try { graphic.Rebuild(Scratch); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Canvas rectangles and content fitting, then a walk: what ray casts need.</summary>
    public static void UpdateLayoutAndWalk()
    {
        UpdateLayout();
        Walk();
    }

    private static void UpdateLayout()
    {
        Prune();
        SortCanvases();
        // Fitting a root canvas to the screen changes its rectangle through the rect transform's setters, which bring
        // the rectangles below in line at once (as every layout change and reparenting does), so the pass has no
        // tree of its own to walk here.
        for (int i = 0; i < Canvases.Count; i++)
        {
            var canvas = Canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            canvas.UpdateRootRect();
        }
        for (int i = 0; i < Fitters.Count; i++)
        {
            var fitter = Fitters[i];
            if (!fitter.IsActiveAndEnabled) continue;
            try { fitter.SetLayout(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void Walk()
    {
        EntryList.Clear();
        for (int i = 0; i < Canvases.Count; i++)
        {
            var canvas = Canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            Walk(canvas.Transform, canvas, default, false, 1f, true);
        }
    }

    private static void Walk(Transform t, Canvas canvas, Rect clip, bool clipped, float alpha, bool blocks)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        Graphic? graphic = null;
        bool masks = false;
        bool showGraphic = true;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    if (g.IgnoreParentGroups)
                    {
                        alpha = g.Alpha;
                        blocks = g.BlocksRaycasts;
                    }
                    else
                    {
                        alpha *= g.Alpha;
                        blocks &= g.BlocksRaycasts;
                    }
                    break;
                case Graphic gr when graphic is null && gr.IsActiveAndEnabled:
                    graphic = gr;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    masks = true;
                    showGraphic = m.ShowMaskGraphic;
                    break;
                case RectMask2D r when r.IsActiveAndEnabled:
                    masks = true;
                    break;
            }
        }
        if (graphic is not null)
        {
            bool maskable = graphic is not MaskableGraphic mg || mg.Maskable;
            EntryList.Add(new UIGraphicEntry(graphic, canvas, clip, clipped, clipped && maskable, alpha, blocks, showGraphic));
        }
        if (masks && t is RectTransform rt)
        {
            Rect own = rt.WorldRect;
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], canvas, clip, clipped, alpha, blocks);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin), yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax)), yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    // Objects forgotten by an engine reset never said goodbye.
    private static void Prune()
    {
        Canvases.RemoveAll(static c => c.IsDestroyed);
        Fitters.RemoveAll(static f => f.IsDestroyed);
    }

    private static void SortCanvases()
    {
        for (int i = 1; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(Canvases[j], c) > 0)
            {
                Canvases[j + 1] = Canvases[j];
                j--;
            }
            Canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.EnableSerial.CompareTo(b.EnableSerial);
    }
}
