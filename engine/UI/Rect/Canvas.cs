namespace Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas covers the screen: its rectangle is the screen size divided by
/// <see cref="ScaleFactor"/>, and its scale maps that back to screen pixels (origin bottom-left, y up).
/// Root canvases draw in <see cref="SortingOrder"/> order (ties: in the order they were enabled); within a
/// canvas, objects draw in hierarchy order, parents before children. A canvas below another canvas only marks
/// a part of its parent's tree; it does not sort on its own.
/// </summary>
[ExecutionOrder(CanvasUpdate.LateOrder)]
public sealed class Canvas : UIBehaviour
{
    private float _scaleFactor = 1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-mode canvas (opaque here; the renderer owns cameras).</summary>
    public object? WorldCamera { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit. A <see cref="CanvasScaler"/> on the object sets it every frame.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The scale factor must be positive.");
    }

    /// <summary>Units of the canvas per sprite unit, for sprites' pixels-per-unit.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.IsActiveAndEnabled) root = c;
            }
            return root;
        }
    }

    internal long EnableSerial { get; set; }

    protected internal override void OnEnable()
    {
        CanvasUpdate.Register(this);
        UpdateRootRect();
    }

    protected internal override void OnDisable() => CanvasUpdate.Unregister(this);

    protected internal override void LateUpdate() => CanvasUpdate.RunOncePerFrame();

    /// <summary>Fits a root canvas to the screen.</summary>
    internal void UpdateRootRect()
    {
        if (Transform is not RectTransform rt || !IsRootCanvas) return;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled) ScaleFactor = scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        float s = _scaleFactor;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(Screen.Width / s, Screen.Height / s);
        var position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        if (rt.Parent is null) rt.LocalPosition = position;
        else rt.Position = position;
        rt.LocalScale = new Vector3(s, s, 1f);
        rt.LocalRotation = Quaternion.Identity;
    }
}
