namespace Engine.UI;

/// <summary>
/// Calls a handler interface on the components of an object. Behaviours must be active and enabled. Each call is
/// wrapped: an exception is logged and the remaining handlers still run.
/// </summary>
public static class ExecuteEvents
{
    private static readonly Stack<List<Component>> Pool = new();

    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDownHandler = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUpHandler = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnterHandler = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExitHandler = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClickHandler = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDragHandler = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDragHandler = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> DragHandler = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDragHandler = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> ScrollHandler = static (h, e) => h.OnScroll(e);

    /// <summary>Calls <paramref name="call"/> on every live <typeparamref name="T"/> of the object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData eventData, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        var handlers = Pool.Count > 0 ? Pool.Pop() : new List<Component>();
        try
        {
            // Handlers are gathered first: one may add or remove components.
            foreach (var c in target.ComponentList)
            {
                if (c is T && IsLive(c)) handlers.Add(c);
            }
            foreach (var c in handlers)
            {
                if (c.IsDestroyed) continue;
                try { call((T)(object)c, eventData); }
                catch (Exception e) { Debug.LogException(e); }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            Pool.Push(handlers);
        }
    }

    /// <summary>Calls the handlers of the nearest object from <paramref name="root"/> upwards that has any; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData eventData, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        return handler is not null && Execute(handler, eventData, call) ? handler : null;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with a live <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null) return null;
        for (var t = root.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.ActiveInHierarchy) return false;
        foreach (var c in go.ComponentList)
        {
            if (c is T && IsLive(c)) return true;
        }
        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
