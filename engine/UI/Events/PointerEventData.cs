namespace Engine.UI;

/// <summary>The state of the pointer as the handlers see it. One object lives for the whole run of an event system.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public PointerButton Button { get; set; } = PointerButton.Left;

    /// <summary>The object that took the current press (down handler, else click handler), or null.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit when the press began, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The drag handler of the current press, or null.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is over, as told by the last enter.</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The objects that were told the pointer entered them and not yet that it left.</summary>
    public List<GameObject> Hovered { get; } = new();

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The camera of the pressed canvas; null for overlay canvases.</summary>
    public object? PressEventCamera => PointerPressRaycast.Canvas?.WorldCamera;

    public object? EnterEventCamera => PointerCurrentRaycast.Canvas?.WorldCamera;

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in a row on the same object, each within <see cref="EventSystem.MultiClickTime"/>.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    public bool IsPointerMoving() => Delta.x != 0f || Delta.y != 0f;
}
